/*
 * Links miner and mine for gold; the delivered amount travels in EventGoldDroppedOff.
 */
using Vallorin.Deterministic;

namespace Vallorin.Simulation;

[Event(36)]
public partial class EventOnMinedGold
{
    public EntityHandle minerEntityRef;
    public EntityHandle mineEntityRef;
}
