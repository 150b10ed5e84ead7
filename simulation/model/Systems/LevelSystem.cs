using Quantum.Core;

namespace Quantum.Systems;

public sealed class LevelSystem : SystemMainThread<Frame>,
    ISignalLabeledUnitSpawned,
    ISignalOnUnitRemoved,
    ISignalOnUnitBuiltFromQueue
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
