/*
 * Requests a visual effect between two entities; the order of source and target matters.
 */
using Vallorin.Deterministic;

namespace Vallorin.Simulation;

[Event(5)]
public partial class EventSpawnVFXSourceToTarget
{
    public AssetRefVFXSpec AssetRefEffectSpec;
    public EntityHandle SourceEntityRef;
    public EntityHandle TargetEntityRef;
}
