using Quantum.Core;

namespace Quantum.Systems;

public sealed unsafe class MinerSystem : SystemMainThreadFilter<Frame, MinerBag>,
    ISignalStanceChanged,
    ISignalOnSetMinerToMana,
    ISignalOnSetMinerToGold,
    ISignalOnUnitSpawned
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
