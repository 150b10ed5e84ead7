/*
 * Hands listeners an action the user should perform; the reference may be null.
 */
using Vallorin.Deterministic;

namespace Vallorin.Simulation;

[Event(21)]
public partial class EventTellUserToPerformAction
{
    public TellUserToPerformAction? Action;
}
