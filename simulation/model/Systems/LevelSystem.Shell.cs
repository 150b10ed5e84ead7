using Quantum.Core;

namespace Quantum.Systems;

// Empty members so the list runs before the rules that fill them exist; removed when they arrive.
public sealed partial class LevelSystem
{
    public override void Update(Frame f)
    {
    }

    public void LabeledUnitSpawned(Frame f, int label, EntityHandle entityRef)
    {
    }

    public void OnUnitRemoved(Frame f, EntityHandle entityRef, AssetRefSlottableSpec unitSpec)
    {
    }

    public void OnUnitBuiltFromQueue(Frame f, EntityHandle teamEntityRef, EntityHandle entityRef, AssetRefSlottableSpec unitSpec, SpawnUnitRequest spawnUnitRequest)
    {
    }
}
