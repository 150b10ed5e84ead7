/*
 * Requests a sound effect at a world position, not tied to an entity.
 */
using Vallorin.Deterministic;

namespace Vallorin.Simulation;

[Event(6)]
public partial class EventPlaySound
{
    public AssetRefSFXSpec AssetRefAudioSpec;
    public FixedVector3 Position;
}
