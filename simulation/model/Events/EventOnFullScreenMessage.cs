/*
 * Carries full-screen text with no player slot, so it names no recipient.
 */
using Vallorin.Deterministic;

namespace Vallorin.Simulation;

[Event(23)]
public partial class EventOnFullScreenMessage
{
    public string? Message;
}
