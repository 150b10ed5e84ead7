using Vallorin.Deterministic;
using Vallorin.Engine;

namespace Vallorin.Presentation;

/// <summary>
/// The event dispatcher of a match the client draws: a subscription whose owner is an engine object ends when that
/// object is destroyed, so views subscribe with themselves as owner and never unsubscribe by hand. A subscription
/// that asks for it fires only while its owner behaviour is active and enabled. Owners that are not engine objects
/// live until their subscription is disposed.
/// </summary>
public static class ViewEventDispatcher
{
    public static EventDispatcher Create() => new(IsOwnerAlive, IsOwnerActiveAndEnabled);

    public static bool IsOwnerAlive(object owner) => owner is not EngineObject o || !o.IsDestroyed;

    public static bool IsOwnerActiveAndEnabled(object owner) => owner switch
    {
        Behaviour b => b.isActiveAndEnabled,
        GameObject go => !go.IsDestroyed && go.activeInHierarchy,
        EngineObject o => !o.IsDestroyed,
        _ => true,
    };
}
