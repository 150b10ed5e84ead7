/*
 * Signals that one miner is set to gold; ISignalOnSetMinerToMana is its counterpart.
 */
using Vallorin.Deterministic;

namespace Vallorin.Simulation;

[Signal]
public partial interface ISignalOnSetMinerToGold
{
    void OnSetMinerToGold(Frame f, EntityHandle entityRef);
}
