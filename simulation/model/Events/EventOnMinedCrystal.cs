/*
 * Links miner and mine for a crystal mining event; no amount is carried.
 */
using Vallorin.Deterministic;

namespace Vallorin.Simulation;

[Event(37)]
public partial class EventOnMinedCrystal
{
    public EntityHandle minerEntityRef;
    public EntityHandle mineEntityRef;
}
