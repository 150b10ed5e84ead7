using Vallorin.Engine;

namespace Vallorin.Online;

/// <summary>How a games-service sign-in may ask the player.</summary>
public enum SignInInteractivity
{
    NoPrompt,
    CanPromptOnce,
    CanPromptAlways,
}

/// <summary>How a games-service sign-in ended.</summary>
public enum SignInStatus
{
    Success,
    UiSignInRequired,
    Canceled,
    NetworkError,
    InternalError,
    AlreadyInProgress,
    Failed,
}

/// <summary>What the sign-in asks the games service for: a server authorisation code (optionally forcing a fresh one) and an identity token.</summary>
public sealed record GamesServiceConfiguration(bool RequestServerAuthCode, bool ForceRefresh, bool RequestIdToken, bool DebugLog);

/// <summary>
/// The phone games service of this device, as the sign-in and the link provider use it. The desktop game has none:
/// <see cref="Current"/> is null unless a start installs one (tests install a stand-in).
/// </summary>
public interface GamesServicePlatform
{
    bool IsAuthenticated { get; }

    void Initialize(GamesServiceConfiguration configuration);

    /// <summary>Signs the player in; <paramref name="done"/> runs once with the outcome, on the main thread.</summary>
    void Authenticate(SignInInteractivity interactivity, Action<SignInStatus> done);

    /// <summary>A code the game server redeems once for this player's games-service id; null when not signed in.</summary>
    string? GetServerAuthCode();

    /// <summary>The current engine's games service; null when this device has none.</summary>
    static GamesServicePlatform? Current =>
        Engine.Engine.CurrentOrNull is { } engine && engine.Context.TryGet<Installed>(out var installed) ? installed.Platform : null;

    static void Install(Engine.Engine engine, GamesServicePlatform platform) => engine.Context.Set(new Installed(platform));

    private sealed record Installed(GamesServicePlatform Platform);
}
