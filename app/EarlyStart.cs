using Vallorin.Engine.Content;
using Vallorin.Server;

namespace Vallorin.App;

/// <summary>
/// What the game starts before its window opens: the embedded server and, once it answers, the content catalogue.
/// Both run on the thread pool while the window and the engine are made, and are taken by the boot; whatever is
/// not taken is stopped at the end.
/// </summary>
public sealed class EarlyStart : IDisposable
{
    private Task<ServerHost>? _host;

    private EarlyStart(Task<ServerHost>? host, Task<byte[]> catalogue)
    {
        _host = host;
        Catalogue = catalogue;
    }

    public Task<byte[]> Catalogue { get; }

    public static EarlyStart Begin(LaunchOptions launch, string? contentRoot, string bucket, string version)
    {
        var host = EmbeddedServer.BeginHost(launch, contentRoot);
        var catalogue = Task.Run(async () =>
        {
            var address = launch.Server ?? (await host!.ConfigureAwait(false)).Address;
            using var source = new HttpContentSource(new Uri(BundleUrl.Expand(BundleUrl.ServerLocationPattern, address, bucket, version)));
            return await source.ReadCatalogueAsync(CancellationToken.None).ConfigureAwait(false);
        });
        // A failure is the boot's to report, when it takes the task.
        catalogue.ContinueWith(t => _ = t.Exception, TaskContinuationOptions.OnlyOnFaulted);
        return new EarlyStart(host, catalogue);
    }

    /// <summary>The server's start, handed over once: from then on its owner stops it.</summary>
    public Task<ServerHost>? TakeHost()
    {
        var host = _host;
        _host = null;
        return host;
    }

    public void Dispose()
    {
        if (TakeHost() is not { } host) return;
        try
        {
            var started = Task.Run(async () => await host.ConfigureAwait(false)).GetAwaiter().GetResult();
            Task.Run(() => started.DisposeAsync().AsTask()).GetAwaiter().GetResult();
        }
        catch (Exception e) when (e is IOException or System.Net.Sockets.SocketException or InvalidOperationException or System.Data.Common.DbException or UnauthorizedAccessException)
        {
            // It never came up: nothing to stop.
        }
    }
}
