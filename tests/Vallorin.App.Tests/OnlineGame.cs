/*
 * Runs the game as a child process and lets a test follow it through its printed lines. Output
 * arrives on background callbacks and is queued, while WaitFor polls the queue and WaitForExit
 * checks for a clean end. Failures carry the last output lines and the error text. Static helpers
 * start and stop the server the games meet on.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Vallorin.Server;
using Vallorin.Tests.Shared;

namespace Vallorin.App.Tests;

/// <summary>One game process whose output lines are read as they come.</summary>
internal sealed class OnlineGame
{
    private readonly Process _process;
    private readonly ConcurrentQueue<string> _lines = new();
    private readonly StringWriter _error = new();

    /// <summary>How long a game may take to print an awaited line or to end.</summary>
    public static readonly TimeSpan Limit = TimeSpan.FromMinutes(8);

    /// <summary>
    /// Task.Run starts the work away from the caller's synchronization context, so blocking on the
    /// result cannot deadlock with it.
    /// </summary>
    public static ServerHost StartServer(ServerOptions options) => Task.Run(() => ServerHost.StartAsync(options)).GetAwaiter().GetResult();

    public static void StopServer(ServerHost host) => Task.Run(() => host.DisposeAsync().AsTask()).GetAwaiter().GetResult();

    public static int FreePort() => FreePorts.Next();

    public OnlineGame(string home, IEnumerable<string> args)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } dotnet ? dotnet : "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = home,
        };
        foreach (var argument in (string[])["exec", typeof(Program).Assembly.Location, .. args]) start.ArgumentList.Add(argument);
        // Points the game's user data at the test's folder.
        start.Environment["XDG_DATA_HOME"] = home;
        _process = new Process { StartInfo = start };
        _process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is not null) _lines.Enqueue(e.Data);
        };
        _process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            // StringWriter is not thread-safe, and Describe reads it while this callback may be
            // writing.
            lock (_error) _error.WriteLine(e.Data);
        };
        _process.Start();
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    public string[] Lines => [.. _lines];

    /// <summary>
    /// Searches all lines so far, so one printed before the call also counts.
    /// </summary>
    public void WaitFor(string start, Func<string, bool>? also = null)
    {
        var clock = Stopwatch.StartNew();
        while (!_lines.Any(l => l.StartsWith(start, StringComparison.Ordinal) && (also?.Invoke(l) ?? true)))
        {
            if (clock.Elapsed > Limit || _process.HasExited && !_lines.Any(l => l.StartsWith(start, StringComparison.Ordinal)))
            {
                throw new InvalidOperationException($"no line '{start}' came: {Describe()}");
            }
            Thread.Sleep(50);
        }
    }

    public void WaitForExit()
    {
        if (!_process.WaitForExit(Limit)) throw new InvalidOperationException("the game did not end: " + Describe());
        // The overload with a limit can return before redirected output is fully read. This one
        // waits for the rest, so the final line is in the queue when checked.
        _process.WaitForExit();
        Assert.True(_process.ExitCode == 0 && _lines.Contains("AUTOPLAY DONE"), Describe());
    }

    public void Kill()
    {
        // Does nothing to a process that has ended, so cleanup may call it again.
        if (!_process.HasExited) _process.Kill(entireProcessTree: true);
        _process.WaitForExit();
    }

    private string Describe()
    {
        lock (_error) return string.Join("\n", _lines.TakeLast(15)) + "\n" + _error;
    }
}
