/*
 * Signals that one miner is set to mana, counterpart of ISignalOnSetMinerToGold.
 */
using Vallorin.Deterministic;

namespace Vallorin.Simulation;

[Signal]
public partial interface ISignalOnSetMinerToMana
{
    void OnSetMinerToMana(Frame f, EntityHandle entityRef);
}
