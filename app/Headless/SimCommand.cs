using Vallorin.Headless;

namespace Vallorin.App.Headless;

/// <summary>"vallorin sim MATCH.json ...": a match run headless at full speed, printed to the console.</summary>
public static class SimCommand
{
    public const string Name = "sim";

    /// <summary>Runs the command; <paramref name="args"/> are the words after "sim".</summary>
    public static int Run(string[] args) => HeadlessCli.Run(args, Console.Out, Console.Error);
}
