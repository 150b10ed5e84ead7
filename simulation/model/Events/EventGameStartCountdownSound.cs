/*
 * Drives the start countdown sound, passing the whole seconds still left.
 */
using Vallorin.Deterministic;

namespace Vallorin.Simulation;

[Event(34)]
public partial class EventGameStartCountdownSound
{
    public int SecondsLeft;
}
