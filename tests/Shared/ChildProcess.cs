using System.Diagnostics;

namespace Vallorin.Tests.Shared;

/// <summary>Runs an assembly of ours in a child process, so state that lives in a process cannot leak into a check.</summary>
internal static class ChildProcess
{
    /// <summary>Runs <c>dotnet exec ASSEMBLY ARGS</c> and answers its standard output; a failure carries its standard error.</summary>
    public static string Exec(string assemblyPath, params string[] args)
    {
        // The SDK names its own host when it runs the tests; otherwise the one on the path.
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var argument in (string[])["exec", assemblyPath, .. args])
        {
            start.ArgumentList.Add(argument);
        }
        using var child = Process.Start(start) ?? throw new InvalidOperationException("The child process did not start.");
        var output = child.StandardOutput.ReadToEndAsync();
        var errors = child.StandardError.ReadToEndAsync();
        if (!child.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            child.Kill(entireProcessTree: true);
            throw new InvalidOperationException("The child process did not finish.");
        }
        Assert.True(child.ExitCode == 0, $"The child exited with {child.ExitCode}: {errors.Result}");
        return output.Result;
    }
}
