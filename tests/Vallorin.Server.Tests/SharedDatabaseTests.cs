using System.Diagnostics;
using Vallorin.Services;

namespace Vallorin.Server.Tests;

/// <summary>Two server processes on one PostgreSQL database are one backend: an account made through one logs in through the other.</summary>
public sealed class SharedDatabaseTests
{
    [PostgresFact]
    public void Two_server_processes_on_one_database_serve_the_same_account()
    {
        using var server = TestServer.Start(StoreKind.Postgres);
        using var second = ServerProcess.Start("--database", server.DatabaseUrl!, "--port", "0");

        var viaFirst = server.Client().LoginDevice("shared-a");
        var viaSecond = server.Client(second.Address).LoginDevice("shared-a");
        var other = server.Client(second.Address).LoginDevice("shared-b");

        Assert.Equal(viaFirst.PlayerId, viaSecond.PlayerId);
        Assert.False(viaSecond.NewlyCreated);
        Assert.NotEqual(viaFirst.PlayerId, other.PlayerId);
        // A session made by one process is good on the other.
        var crossing = server.Client(second.Address);
        var info = crossing.Await<AccountInfo>((ok, fail) => crossing.Backend.GetAccountInfo(ok, fail, viaFirst.Session));
        Assert.Equal(viaFirst.PlayerId, info.PlayerId);
    }
}

/// <summary><c>vallorin server</c> in a child process, stopped by its process id when disposed.</summary>
internal sealed class ServerProcess : IDisposable
{
    private readonly Process _process;

    private ServerProcess(Process process, Uri address)
    {
        _process = process;
        Address = address;
    }

    public Uri Address { get; }

    public static ServerProcess Start(params string[] args)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var argument in (string[])["exec", typeof(App.Program).Assembly.Location, "server", .. args]) start.ArgumentList.Add(argument);
        var process = Process.Start(start) ?? throw new InvalidOperationException("the server process did not start");
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        // The process prints one line when it listens; reading it waits for the start.
        var line = process.StandardOutput.ReadLine();
        if (line is null || !line.StartsWith("listening on ", StringComparison.Ordinal))
        {
            process.Kill(entireProcessTree: true);
            throw new InvalidOperationException("the server process did not start listening: " + line);
        }
        return new ServerProcess(process, new Uri(line["listening on ".Length..]));
    }

    public void Dispose()
    {
        if (!_process.HasExited) _process.Kill(entireProcessTree: true);
        _process.WaitForExit();
        _process.Dispose();
    }
}
