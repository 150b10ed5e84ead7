using Microsoft.Extensions.Logging;

namespace Vallorin.Server;

/// <summary>How a server is started: where it keeps its data, where it listens and how much it takes from a caller.</summary>
public sealed record ServerOptions
{
    /// <summary>The port the command line listens on when none is given.</summary>
    public const int DefaultPort = 7760;

    /// <summary>Folder of the SQLite database; unused when <see cref="DatabaseUrl"/> names a PostgreSQL database.</summary>
    public string? DataFolder { get; init; }

    /// <summary>0 takes an ephemeral port; <see cref="ServerHost.Address"/> tells which.</summary>
    public int Port { get; init; }

    /// <summary>The realtime service's UDP port: null takes the same number as <see cref="Port"/>, 0 an ephemeral one.</summary>
    public int? RealtimePort { get; init; }

    /// <summary>The ticks per second of the relay's clock, which sets how long it waits for a silent player.</summary>
    public int RelayTickRate { get; init; } = 60;

    /// <summary>How far behind the relay's clock a tick may fall before a missing record is substituted.</summary>
    public TimeSpan RelayDeadline { get; init; } = TimeSpan.FromSeconds(2);

    /// <summary>How long a silent realtime connection lives before it counts as dropped.</summary>
    public TimeSpan RealtimeDisconnectTimeout { get; init; } = TimeSpan.FromSeconds(5);

    /// <summary>The matchmaking queues and regions; null takes the shipped ones.</summary>
    public Matchmaking.MatchmakingContent? Matchmaking { get; init; }

    /// <summary>Loopback unless the operator asks for more.</summary>
    public string BindAddress { get; init; } = "127.0.0.1";

    /// <summary>A postgresql:// URL; null keeps SQLite in <see cref="DataFolder"/>.</summary>
    public string? DatabaseUrl { get; init; }

    public int MaxBodyBytes { get; init; } = 64 * 1024;

    /// <summary>Calls a session may make; each session has its own bucket.</summary>
    public RateLimit SessionRateLimit { get; init; } = new(20, 60);

    /// <summary>Relay messages (inputs and checksums) a second per realtime connection: about one input a tick at 60 ticks a second, with room to catch up after a stall.</summary>
    public RateLimit RelayRateLimit { get; init; } = new(240, 480);

    /// <summary>Login attempts one remote address may make, since a login has no session to count against.</summary>
    public RateLimit LoginRateLimit { get; init; } = new(10, 40);

    public TimeSpan SessionLifetime { get; init; } = TimeSpan.FromHours(24);

    /// <summary>PBKDF2-SHA256 rounds for new password hashes; stored hashes carry their own count.</summary>
    public int PasswordIterations { get; init; } = 600_000;

    /// <summary>Redeems games-service sign-in codes; null refuses games-service calls (no provider on desktop).</summary>
    public IGamesServiceVerifier? GamesService { get; init; }

    public TimeProvider Clock { get; init; } = TimeProvider.System;

    /// <summary>The game's content folder, packed and served for download at start; null serves no content.</summary>
    public string? ContentRoot { get; init; }

    /// <summary>The content bucket of this deployment, the first part of the content location.</summary>
    public string ContentBucket { get; init; } = DefaultContentBucket;

    /// <summary>The game version whose content this server serves (its badge is the second part of the location).</summary>
    public string GameVersion { get; init; } = DefaultGameVersion;

    /// <summary>The game's own defaults, so that a game and a server started without settings meet.</summary>
    public const string DefaultContentBucket = "3b6f4f1e-8d0a-4c52-9e27-6a1d5c0b7e93";
    public const string DefaultGameVersion = "0.1.0";

    /// <summary>Where the server's log goes; null logs nothing.</summary>
    public Action<ILoggingBuilder>? Logging { get; init; }
}

/// <summary>A token bucket: <paramref name="PerSecond"/> calls refilled each second, at most <paramref name="Burst"/> saved up.</summary>
public readonly record struct RateLimit(double PerSecond, int Burst);

/// <summary>Turns a games-service sign-in code into that service's player id, or null when the code is not good.</summary>
public interface IGamesServiceVerifier
{
    string? Redeem(string serverAuthCode);
}
