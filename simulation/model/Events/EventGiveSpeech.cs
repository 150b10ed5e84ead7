/*
 * Hands a speech to listeners; the reference is nullable, so handle null.
 */
using Vallorin.Deterministic;

namespace Vallorin.Simulation;

[Event(8)]
public partial class EventGiveSpeech
{
    public GiveSpeech? GiveSpeech;
}
