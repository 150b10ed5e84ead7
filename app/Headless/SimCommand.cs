using Vallorin.Engine;
using Vallorin.Headless;

namespace Vallorin.App.Headless;

/// <summary>"vallorin sim MATCH.json ..." and "vallorin sim --replay DIR ...": a match or a replay run headless at full speed, printed to the console.</summary>
public static class SimCommand
{
    public const string Name = "sim";

    /// <summary>Runs the command; <paramref name="args"/> are the words after "sim". A replay plays on the program's content.</summary>
    public static int Run(string[] args) => HeadlessCli.Run(args, Console.Out, Console.Error, ContentPaths.Find());
}
