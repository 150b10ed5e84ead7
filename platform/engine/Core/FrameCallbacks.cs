/*
 * Reflects over a behaviour type once to find which of the three frame callbacks it overrides, and
 * caches the answer as combined flags. Lifecycle asks when a behaviour wakes, and lists it only
 * for the passes it takes part in.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Vallorin.Engine;

[Flags]
internal enum FrameCallback
{
    None = 0,
    Update = 1,
    LateUpdate = 2,
    FixedUpdate = 4,
}

/// <summary>Which frame callbacks a behaviour type overrides, so the frame loop calls only those.</summary>
internal static class FrameCallbacks
{
    private static readonly ConcurrentDictionary<Type, FrameCallback> Known = new();

    public static FrameCallback Of(Type type) => Known.GetOrAdd(type, static t =>
        (Overrides(t, nameof(Behaviour.Update)) ? FrameCallback.Update : FrameCallback.None)
        | (Overrides(t, nameof(Behaviour.LateUpdate)) ? FrameCallback.LateUpdate : FrameCallback.None)
        | (Overrides(t, nameof(Behaviour.FixedUpdate)) ? FrameCallback.FixedUpdate : FrameCallback.None));

    /// <summary>
    /// DeclaringType names the most derived class that declares the method, so an override
    /// inherited from a class between Behaviour and this type counts too.
    /// </summary>
    private static bool Overrides(Type type, string name) =>
        type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes)?.DeclaringType != typeof(Behaviour);
}
