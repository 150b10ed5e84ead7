/*
 * Addresses a text to one player slot; the message may be null.
 */
using Vallorin.Deterministic;

namespace Vallorin.Simulation;

[Event(9)]
public partial class EventMessageToUser
{
    public PlayerSlot playerRef;
    public string? message;
}
