namespace Vallorin.App;

/// <summary>What the command line asked of a game run.</summary>
public sealed record LaunchOptions(string Profile, string? ScreenshotPath, int Frames, bool Headless)
{
    /// <summary>The game server to use (--server http://HOST:PORT); null starts one embedded in the game.</summary>
    public Uri? Server { get; init; }

    /// <summary>Parses the window and headless options; null with an error text when they are malformed.</summary>
    public static LaunchOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        string profile = "default";
        string? screenshot = null;
        var frames = 0;
        var headless = false;
        Uri? server = null;
        error = null;
        for (var i = 0; i < args.Count; i++)
        {
            switch (args[i])
            {
                case "--profile" when i + 1 < args.Count && IsProfileName(args[i + 1]):
                    profile = args[++i];
                    break;
                case "--screenshot" when i + 1 < args.Count:
                    screenshot = args[++i];
                    break;
                case "--frames" when i + 1 < args.Count && int.TryParse(args[i + 1], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var n) && n > 0:
                    frames = n;
                    i++;
                    break;
                case "--server" when i + 1 < args.Count && EmbeddedServer.TryParseAddress(args[i + 1], out server):
                    i++;
                    break;
                case "--headless":
                    headless = true;
                    break;
                default:
                    error = $"unknown or incomplete option '{args[i]}'";
                    return null;
            }
        }
        if (screenshot != null && frames == 0) frames = 30;
        return new LaunchOptions(profile, screenshot, frames, headless) { Server = server };
    }

    /// <summary>Profile names become folder names, so only letters, digits, '-' and '_' are taken.</summary>
    private static bool IsProfileName(string name) =>
        name.Length is > 0 and <= 40 && name.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_');
}
