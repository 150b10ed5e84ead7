using Quantum.Core;

namespace Quantum.Systems;

// Empty members so the list runs before the rules that fill them exist; removed when they arrive.
public sealed unsafe partial class MinerSystem
{
    public override void Update(Frame f, EntityHandle entity, MinerBag* minerBag)
    {
    }

    public void StanceChanged(Frame f, EntityHandle teamEntityRef, Stance stance)
    {
    }

    public void OnSetMinerToMana(Frame f, EntityHandle entityRef)
    {
    }

    public void OnSetMinerToGold(Frame f, EntityHandle entityRef)
    {
    }

    public void OnUnitSpawned(Frame f, EntityHandle entityRef, AssetRefSlottableSpec unitSpec)
    {
    }
}
