using System.Diagnostics;
using Vallorin.Tests.Shared;

namespace Vallorin.App.Tests;

/// <summary>The game in a process of its own, with its profiles' data under a temporary home.</summary>
internal static class GameProcess
{
    /// <summary>
    /// Runs the game with <paramref name="args"/> and answers its exit code and output; a run past
    /// <paramref name="limit"/> is killed and fails with <paramref name="overdue"/>. A window run gets the CI's
    /// silent sound card when no other is set.
    /// </summary>
    public static (int Code, string Output, string Error) Run(string home, TimeSpan limit, bool window, IEnumerable<string> args,
        string overdue = "The game did not end with its script.", IReadOnlyDictionary<string, string>? environment = null)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = home,
        };
        foreach (var argument in (string[])["exec", typeof(Program).Assembly.Location, .. args]) start.ArgumentList.Add(argument);
        start.Environment["XDG_DATA_HOME"] = home;
        foreach (var (name, value) in environment ?? new Dictionary<string, string>()) start.Environment[name] = value;
        if (window && Environment.GetEnvironmentVariable("ALSA_CONFIG_PATH") is null && File.Exists(Path.Combine(Repository.Root, ".ci", "asound.conf")))
            start.Environment["ALSA_CONFIG_PATH"] = Path.Combine(Repository.Root, ".ci", "asound.conf");
        using var child = Process.Start(start)!;
        var output = child.StandardOutput.ReadToEndAsync();
        var error = child.StandardError.ReadToEndAsync();
        if (!child.WaitForExit(limit))
        {
            child.Kill(entireProcessTree: true);
            throw new InvalidOperationException(overdue);
        }
        return (child.ExitCode, output.Result, error.Result);
    }

    public static string[] Lines(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
}
