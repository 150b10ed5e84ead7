using Vallorin.Deterministic;

namespace Vallorin.Simulation;

[Event(8)]
public partial class EventGiveSpeech
{
    public GiveSpeech? GiveSpeech;

    /// <summary>The running game this event belongs to (client side).</summary>
    public new DeterministicGame<Frame>? Game => base.Game as DeterministicGame<Frame>;
}
