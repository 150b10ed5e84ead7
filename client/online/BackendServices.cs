using Vallorin.Engine;
using Vallorin.Services;

namespace Vallorin.Online;

/// <summary>
/// The online services of one engine: the SDK, this profile's device identity and the analytics tracker. Set once
/// by the app's start, before the backend objects wake; features reach it through <see cref="Current"/>.
/// </summary>
public sealed class BackendServices(OnlineServices services, DeviceIdentity device, EventTracker tracker)
{
    /// <summary>The title the recovery request names; one title per server.</summary>
    public const string TitleId = "vallorin";

    public OnlineServices Services { get; } = services;

    public BackendClient Backend => Services.Backend;

    public DeviceIdentity Device { get; } = device;

    public EventTracker Tracker { get; } = tracker;

    /// <summary>The current engine's services; null when the game runs without them (tests of other features).</summary>
    public static BackendServices? Current =>
        Engine.Engine.CurrentOrNull is { } engine && engine.Context.TryGet<BackendServices>(out var services) ? services : null;

    public static void Install(Engine.Engine engine, BackendServices services) => engine.Context.Set(services);

    /// <summary>Whether the backend has a session now; false without services.</summary>
    public static bool IsLoggedIn => Current?.Backend.IsLoggedIn == true;
}
