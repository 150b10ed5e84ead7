/*
 * Requests a visual effect by entity alone, with no position or direction.
 */
using Vallorin.Deterministic;

namespace Vallorin.Simulation;

[Event(4)]
public partial class EventSpawnVFXEntity
{
    public AssetRefVFXSpec AssetRefEffectSpec;
    public EntityHandle EntityRef;
}
