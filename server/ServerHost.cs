using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Vallorin.Server.Api;
using Vallorin.Server.Realtime;
using Vallorin.Server.Storage;

namespace Vallorin.Server;

/// <summary>
/// A running server: the backend API on Kestrel over one store. The command line runs one alone; the game and the
/// tests start one in their own process, on an ephemeral loopback port when they ask for port 0.
/// </summary>
public sealed class ServerHost : IAsyncDisposable
{
    private readonly WebApplication _app;
    private readonly RealtimeService _realtime;
    private bool _stopped;

    private ServerHost(WebApplication app, IBackendStore store, Uri address, RealtimeService realtime)
    {
        _app = app;
        Store = store;
        Address = address;
        _realtime = realtime;
    }

    /// <summary>The UDP port of the room service and relay.</summary>
    public int RealtimePort => _realtime.Port;

    /// <summary>How many times the realtime rooms have been swept for their time-to-lives.</summary>
    public long RealtimeSweeps => _realtime.Sweeps;

    /// <summary>Rooms and ticks whose checksums differed since start.</summary>
    public IReadOnlyList<(string Room, int Tick)> ChecksumMismatches => _realtime.ChecksumMismatches;

    /// <summary>The address the server answers on, with the port it was given.</summary>
    public Uri Address { get; }

    /// <summary>The server's store, for operators' tools and tests that look behind the API.</summary>
    public IBackendStore Store { get; }

    /// <summary>Opens and migrates the store, then listens; answers once the server takes calls.</summary>
    public static async Task<ServerHost> StartAsync(ServerOptions options, CancellationToken cancellation = default)
    {
        var bind = options.BindAddress == "localhost" ? IPAddress.Loopback : IPAddress.Parse(options.BindAddress);
        var store = BackendStores.Open(options.DatabaseUrl, options.DataFolder);
        try
        {
            await store.MigrateAsync();
            // An empty builder reads no settings files or environment variables: what runs is what the options say.
            var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions { ApplicationName = "Vallorin.Server" });
            builder.WebHost.UseKestrelCore().ConfigureKestrel(kestrel =>
            {
                kestrel.AddServerHeader = false;
                kestrel.Limits.MaxRequestBodySize = options.MaxBodyBytes;
                kestrel.Listen(bind, options.Port);
            });
            builder.Services.AddRoutingCore();
            builder.Logging.ClearProviders();
            options.Logging?.Invoke(builder.Logging);
            var app = builder.Build();
            var log = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Vallorin.Server");
            new BackendApi(store, options, log).Map(app);
            if (options.ContentRoot != null)
            {
                var content = Content.PackedContent.Pack(options.ContentRoot, options.ContentBucket, options.GameVersion, warning => log.LogWarning("{Warning}", warning));
                Content.ContentEndpoints.Map(app, content);
                log.LogInformation("content: {Assets} assets in {Bundles} bundles at content/{Bucket}/{Badge}/", content.AssetCount, content.BundleNames.Count, content.Bucket, content.Badge);
            }
            await app.StartAsync(cancellation);
            var address = new Uri(app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First());
            var realtime = new RealtimeService(store, options, log);
            try
            {
                realtime.Start(bind, options.RealtimePort ?? options.Port);
            }
            catch
            {
                realtime.Dispose();
                await app.StopAsync(CancellationToken.None);
                await app.DisposeAsync();
                throw;
            }
            log.LogInformation("backend listening on {Address}, realtime on UDP port {Port}, storage {Storage}", address, realtime.Port, store.Description);
            return new ServerHost(app, store, address, realtime);
        }
        catch
        {
            await store.DisposeAsync();
            throw;
        }
    }

    public async ValueTask DisposeAsync()
    {
        if (_stopped) return;
        _stopped = true;
        _realtime.Dispose();
        await _app.StopAsync();
        await _app.DisposeAsync();
        await Store.DisposeAsync();
    }
}
