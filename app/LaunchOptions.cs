using System.Globalization;

namespace Vallorin.App;

/// <summary>What the command line asked of a game run.</summary>
public sealed record LaunchOptions(string Profile, string? ScreenshotPath, int Frames, bool Headless)
{
    /// <summary>The game server to use (--server http://HOST:PORT); null starts one embedded in the game.</summary>
    public Uri? Server { get; init; }

    /// <summary>The autoplay script to play, if any: the run ends with it.</summary>
    public string? AutoplayPath { get; init; }

    /// <summary>Print every event of the match the game plays, as "sim --events" does.</summary>
    public bool Events { get; init; }

    /// <summary>Print the checksum of every Nth verified tick of the match the game plays (0: none).</summary>
    public int ChecksumEvery { get; init; }

    /// <summary>Print "sound NAME" for every sound event started.</summary>
    public bool SoundLog { get; init; }

    /// <summary>Caps the boot's content download (--download-rate KB per second); 0 takes it as fast as it comes.</summary>
    public long DownloadBytesPerSecond { get; init; }

    /// <summary>The link the game is opened with (--link URL); it is recorded and logged, cleaned of control characters.</summary>
    public string? Link { get; init; }
    /// <summary>LiteNetLib's own loss and latency on the realtime connection (--net-sim loss=5,latency=50-150); null: none.</summary>
    public Services.Realtime.NetworkSimulation? NetSimulation { get; init; }

    /// <summary>Whether the match the game plays is reported, as "sim" reports a match file.</summary>
    public bool ReportsMatch => Events || ChecksumEvery > 0;

    /// <summary>Parses the window and headless options; null with an error text when they are malformed.</summary>
    public static LaunchOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        ArgumentNullException.ThrowIfNull(args);
        var options = new LaunchOptions("default", null, 0, false);
        error = null;
        for (var i = 0; i < args.Count; i++)
        {
            switch (args[i])
            {
                case "--profile" when i + 1 < args.Count && IsProfileName(args[i + 1]):
                    options = options with { Profile = args[++i] };
                    break;
                case "--screenshot" when i + 1 < args.Count:
                    options = options with { ScreenshotPath = args[++i] };
                    break;
                case "--frames" when TryCount(args, i + 1, out var n):
                    options = options with { Frames = n };
                    i++;
                    break;
                case "--server" when i + 1 < args.Count && EmbeddedServer.TryParseAddress(args[i + 1], out var server):
                    options = options with { Server = server };
                    i++;
                    break;
                case "--headless":
                    options = options with { Headless = true };
                    break;
                case "--autoplay" when i + 1 < args.Count && args[i + 1].Length > 0:
                    options = options with { AutoplayPath = args[++i] };
                    break;
                case "--events":
                    options = options with { Events = true };
                    break;
                case "--checksum-every" when TryCount(args, i + 1, out var every):
                    options = options with { ChecksumEvery = every };
                    i++;
                    break;
                case "--download-rate" when TryCount(args, i + 1, out var rate):
                    options = options with { DownloadBytesPerSecond = rate * 1000L };
                    i++;
                    break;
                case "--link" when i + 1 < args.Count && args[i + 1].Length > 0:
                    options = options with { Link = args[++i] };
                    break;
                case "--net-sim" when i + 1 < args.Count:
                    if (Services.Realtime.NetworkSimulation.Parse(args[++i], out var simulationError) is not { } simulation)
                    {
                        error = "--net-sim: " + simulationError;
                        return null;
                    }
                    options = options with { NetSimulation = simulation };
                    break;
                case "--sound-log":
                    options = options with { SoundLog = true };
                    break;
                default:
                    error = $"unknown or incomplete option '{args[i]}'";
                    return null;
            }
        }
        if (options.AutoplayPath != null && (options.Frames > 0 || options.ScreenshotPath != null))
        {
            // The script decides when the run ends and when to take pictures.
            error = "--autoplay runs until its script ends: take screenshots with its screenshot step, without --frames or --screenshot";
            return null;
        }
        if (options.ScreenshotPath != null && options.Frames == 0) options = options with { Frames = 30 };
        return options;
    }

    private static bool TryCount(IReadOnlyList<string> args, int at, out int value)
    {
        value = 0;
        return at < args.Count && int.TryParse(args[at], NumberStyles.None, CultureInfo.InvariantCulture, out value) && value > 0;
    }

    /// <summary>Profile names become folder names, so only letters, digits, '-' and '_' are taken.</summary>
    private static bool IsProfileName(string name) =>
        name.Length is > 0 and <= 40 && name.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_');
}
