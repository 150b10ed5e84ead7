/*
 * Pairs the finished research with the team's entity, not with a player.
 */
using Vallorin.Deterministic;

namespace Vallorin.Simulation;

[Event(42)]
public partial class EventResearchFinished
{
    public AssetRefResearchSpec ResearchSpecRef;
    public EntityHandle TeamEntityRef;
}
