/*
 * Checks the path of packed game content from the server to the game: a test server packs and
 * serves the content folder, and a headless engine downloads it over HTTP into a temporary cache
 * and loads assets from it. Other tests check that packing is repeatable, that only known names
 * are answered, and that the default settings of game and server lead to the same location. xUnit
 * creates the class anew for each case, so each has its own server and an empty cache.
 */
using System.Net;
using System.Text.Json;
using Vallorin.Engine;
using Vallorin.Engine.Audio;
using Vallorin.Engine.Content;
using Vallorin.Engine.Headless;
using Vallorin.Server.Content;

namespace Vallorin.Server.Tests;

public sealed class ContentServingTests : IDisposable
{
    private readonly TestServer _server = TestServer.Start(adjust: o => o with { ContentRoot = ContentFolder.Find() });
    private readonly string _cache = Directory.CreateTempSubdirectory("vallorin-content-cache-").FullName;

    public void Dispose()
    {
        _server.Dispose();
        Directory.Delete(_cache, recursive: true);
    }

    private Uri Location => new(BundleUrl.Expand(BundleUrl.ServerLocationPattern, _server.Host.Address));

    private static void StepUntilDone(HeadlessHost host, ContentHandle handle)
    {
        // Async work advances only as the host is stepped. The bound of 5000 steps, each with a
        // sleep of at least about a millisecond, turns a stuck download into a failed assertion
        // instead of a hang.
        for (var i = 0; i < 5000 && !handle.IsDone; i++)
        {
            host.Step();
            Thread.Sleep(1);
        }
        Assert.True(handle.IsDone, handle.DebugName + " did not finish");
    }

    [Fact]
    public void The_game_downloads_the_served_content_by_label_and_loads_the_sound_bank_and_a_scene_from_it()
    {
        using var host = new HeadlessHost();
        using var content = ContentSystem.Install(host.Engine, new ContentOptions { Source = new HttpContentSource(Location), CacheFolder = _cache });
        Assert.True(content.Initialize());
        var catalogue = content.Catalogue!;
        // Compares order as well as names, so the catalogue must list the bundles in the order of
        // PackedContent.Folders.
        Assert.Equal(PackedContent.Folders, catalogue.Bundles.Select(b => b.Name));
        // Reads the ids from the source files, so a sound that was left out of the packed
        // catalogue is reported by its id.
        var guids = Directory.EnumerateFiles(Path.Combine(ContentFolder.Find()!, "sounds"), "*.json").Select(f => JsonDocument.Parse(File.ReadAllText(f)).RootElement.GetProperty("$guid").GetString()!);
        Assert.All(guids, g => Assert.True(catalogue.TryGetAsset(g, out _), g));

        var download = content.DownloadDependenciesAsync(PackedContent.PreloadLabel);
        StepUntilDone(host, download);
        Assert.Equal(ContentOperationStatus.Succeeded, download.Status);
        // Holds only because the cache starts empty and the preload label covers all the bundles;
        // a cached or unlabelled bundle would make the two sums differ.
        Assert.Equal(catalogue.Bundles.Sum(b => b.Size), download.GetDownloadStatus().DownloadedBytes);

        var bank = content.LoadAssetAsync<AudioBank>("7310418002771001");
        var scene = content.LoadAssetAsync<ContentScene>("7910000000000001");
        StepUntilDone(host, bank);
        StepUntilDone(host, scene);
        Assert.Equal("Master", bank.Result!.Name);
        Assert.Equal("MainMenu", scene.Result!.SceneName);
    }

    [Fact]
    public void Packing_the_same_folder_twice_gives_the_same_bytes_so_a_restart_keeps_every_cache_good()
    {
        var root = ContentFolder.Find()!;
        var a = PackedContent.Pack(root, "b", "0.1.0");
        var b = PackedContent.Pack(root, "b", "0.1.0");
        Assert.Equal(a.Catalogue, b.Catalogue);
        // The bundles are compared byte for byte, so anything that varies between runs, such as a
        // time or an unstable file order, must stay out of them.
        Assert.All(a.BundleNames, n => Assert.Equal(a.Bundle(n), b.Bundle(n)));
        Assert.Equal("100", a.Badge);
    }

    [Theory]
    [InlineData("content/{bucket}/100/catalogue.json", HttpStatusCode.OK)]
    [InlineData("content/{bucket}/101/catalogue.json", HttpStatusCode.NotFound)]
    [InlineData("content/other-bucket/100/catalogue.json", HttpStatusCode.NotFound)]
    [InlineData("content/{bucket}/100/bundles/sounds", HttpStatusCode.OK)]
    [InlineData("content/{bucket}/100/bundles/fonts", HttpStatusCode.NotFound)]
    [InlineData("content/{bucket}/100/bundles/..%2F..%2Fsounds%2FMaster.json", HttpStatusCode.NotFound)]
    [InlineData("content/{bucket}/100/bundles/%2E%2E", HttpStatusCode.NotFound)]
    public void Only_the_packed_names_of_this_bucket_and_badge_answer(string path, HttpStatusCode expected)
    {
        using var http = new HttpClient();
        // The server was started without naming a bucket, so the default one fills the
        // placeholder. The 101 and other-bucket rows then differ from the good address in a single
        // segment.
        var url = new Uri(_server.Host.Address, path.Replace("{bucket}", ServerOptions.DefaultContentBucket, StringComparison.Ordinal));
        using var response = TestServer.Run(() => http.GetAsync(url));
        Assert.Equal(expected, response.StatusCode);
    }

    [Fact]
    public void A_game_and_a_server_started_without_settings_meet_at_one_location()
    {
        var engine = new EngineOptions();
        Assert.Equal(ServerOptions.DefaultContentBucket, engine.ContentBucket);
        Assert.Equal(ServerOptions.DefaultGameVersion, engine.Version);
        // Game and server each compute the bundle code with their own method, so equal versions
        // are not enough: the two methods must also agree.
        Assert.Equal(BundleUrl.BundleCode(engine.Version), PackedContent.BundleCode(ServerOptions.DefaultGameVersion));
    }
}
