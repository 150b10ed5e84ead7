/*
 * Carries a nullable text without a recipient, unlike EventMessageToUser, which names a player.
 */
using Vallorin.Deterministic;

namespace Vallorin.Simulation;

[Event(24)]
public partial class EventOnMessage
{
    public string? Message;
}
