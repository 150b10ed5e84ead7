/*
 * Turns the command line into one run and its exit code. The first word is tested against the
 * command names, and a match hands the remaining words to that command, whose result is returned
 * unchanged. Anything else must be game options, which LaunchOptions.Parse reads before GameWindow
 * plays the game to its end.
 */
namespace Vallorin.App;

public static class Program
{
    // The sim line comes from the runner itself so the two never drift apart.
    public static readonly string Usage =
        "usage: vallorin [--profile NAME] [--server http://HOST:PORT] [--download-rate KB] [--screenshot FILE [--frames N]] [--headless [--frames N]]\n" +
        "       vallorin [--profile NAME] [--server http://HOST:PORT] [--headless] --autoplay SCRIPT [--events] [--checksum-every N] [--sound-log]\n" +
        "       " + Vallorin.Headless.HeadlessCli.Usage["usage: ".Length..] + "\n" +
        "       " + Watch.WatchCommand.Usage["usage: ".Length..] + "\n" +
        "       " + Watch.ShowcaseCommand.Usage["usage: ".Length..] + "\n" +
        "       " + Vallorin.Headless.DumpDiffCli.Usage["usage: ".Length..] + "\n";

    public static int Main(string[] args)
    {
        // Help counts only as the first word: "--headless --help" reaches the option parser, which
        // refuses it with exit code 2.
        if (args.Length > 0 && (args[0] == "--help" || args[0] == "-h"))
        {
            Console.Out.Write(Usage);
            return 0;
        }
        if (args.Length > 0 && args[0] == Headless.SimCommand.Name)
        {
            return Headless.SimCommand.Run(args[1..]);
        }
        // "default" is also the profile LaunchOptions.Parse starts from, so this command gets the
        // folder a game without --profile uses.
        if (args.Length > 0 && args[0] == Server.Cli.ServerCommand.Name)
        {
            return Server.Cli.ServerCommand.Run(args[1..], GameWindow.ProfileFolder("default"));
        }
        if (args.Length > 0 && args[0] == "dump-diff")
        {
            return Vallorin.Headless.DumpDiffCli.Run(args[1..], Console.Out, Console.Error);
        }
        if (args.Length > 0 && args[0] == Watch.WatchCommand.Name)
        {
            return Watch.WatchCommand.Run(args[1..], Console.Out, Console.Error);
        }
        if (args.Length > 0 && args[0] == Watch.ShowcaseCommand.Name)
        {
            return Watch.ShowcaseCommand.Run(args[1..], Console.Out, Console.Error);
        }
        // Must follow the command tests, or it would refuse their names too. A single dash, as in
        // "-x", also stops here, while an empty command line passes and starts the windowed game.
        if (args.Length > 0 && !args[0].StartsWith("--", StringComparison.Ordinal))
        {
            Console.Error.WriteLine($"'{args[0]}' is not available in this build");
            Console.Error.Write(Usage);
            return 2;
        }
        var launch = LaunchOptions.Parse(args, out var error);
        if (launch is null)
        {
            Console.Error.WriteLine(error);
            Console.Error.Write(Usage);
            return 2;
        }
        return launch.Headless ? GameWindow.RunHeadless(launch) : GameWindow.RunWindow(launch);
    }
}
