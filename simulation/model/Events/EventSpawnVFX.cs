/*
 * Requests a visual effect with both an entity and a position, plus a direction and the source
 * team.
 */
using Vallorin.Deterministic;

namespace Vallorin.Simulation;

[Event(3)]
public partial class EventSpawnVFX
{
    public AssetRefVFXSpec AssetRefEffectSpec;
    public EntityHandle EntityRef;
    public FixedVector3 Position;
    public Direction Direction;
    public EntityHandle SourceTeamEntityRef;
}
