/*
 * Runs the content system from end to end: downloads, the cache that outlives an engine, asset
 * loads with reference counts, and scene loads. A typical test packs bundles with ContentFixture,
 * starts an engine on them, begins an operation and steps frames until its handle is done. A
 * second Start on the same fixture plays the part of a later launch, because the cache folder is
 * shared. Special sources make the point of a test provable: a gated one shows progress and counts
 * opens, while dead ones show that nothing was fetched.
 */
using Vallorin.Engine.Audio;
using Vallorin.Engine.Content;

namespace Vallorin.Engine.Tests.Content;

public sealed class ContentSystemTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so no packages, cache or engines
    /// carry over.
    /// </summary>
    private readonly ContentFixture _fixture = new();

    public void Dispose() => _fixture.Dispose();

    /// <summary>Text that does not compress, so a package is several kilobytes and arrives in several chunks.</summary>
    private static string Noise(int seed, int bytes)
    {
        // The seed fixes the text, so a test can call Noise again to get the expected value.
        // Letters drawn from 26 carry about 4.7 bits each, so 6000 of them zip to roughly 3500
        // bytes or more: at least four reads of 1000.
        var random = new Random(seed);
        var chars = new char[bytes];
        for (var i = 0; i < bytes; i++) chars[i] = (char)random.Next('a', 'z' + 1);
        return $"{{\"noise\":\"{new string(chars)}\"}}";
    }

    /// <summary>
    /// The smallest content here that loads as an AudioBank; its name, "Master", is checked after
    /// loading.
    /// </summary>
    private static readonly string Bank = """{ "name": "Master", "events": [ { "path": "ui/click", "recipe": { "duration": 0.05, "layers": [ { "wave": "sine", "frequencyStart": 440 } ] } } ] }""";

    [Fact]
    public void A_download_reports_real_progress_as_bytes_arrive_then_a_second_start_finds_everything_cached()
    {
        var units = _fixture.AddBundle("units", ["preload"], ("7200303", "SlottableSpec", Noise(1, 6000)));
        _fixture.AddBundle("sounds", ["preload", "sounds"], ("7310418002771001", "AudioBank", Bank));
        // Carries another label, so it must appear neither in the total nor in the cache.
        _fixture.AddBundle("extra", ["later"], ("9", "Extra", "{}"));
        var gate = new GatedSource(new FolderContentSource(_fixture.Packed));
        var (host, content) = _fixture.Start(gate);

        var download = content.DownloadDependenciesAsync("preload");
        var total = units.Size + content.Catalogue!.Bundle("sounds").Size;
        host.Step();
        // With no permit given, the total is already known from the catalogue while the received
        // count stays at zero.
        Assert.Equal(new DownloadStatus(total, 0), download.GetDownloadStatus());
        var seen = new List<long>();
        long last = 0;
        while (!download.IsDone)
        {
            // One chunk at a time, and a frame once it is in: the machine's load cannot merge two chunks into one frame.
            gate.Let(1);
            // Also stops waiting when no work is in flight, since the bytes then cannot change and
            // a frame is what moves the handle on. The 5000 ms limit ends one wait, not the test;
            // the loop simply lets another chunk through.
            SpinWait.SpinUntil(() => download.GetDownloadStatus().DownloadedBytes != last || !content.HasWorkInFlight, 5000);
            host.Step();
            last = download.GetDownloadStatus().DownloadedBytes;
            seen.Add(last);
        }
        Assert.Equal(ContentOperationStatus.Succeeded, download.Status);
        Assert.Equal(new DownloadStatus(total, total), download.GetDownloadStatus());
        // Bytes came in across frames, never backwards, never past the total.
        Assert.True(seen.Distinct().Count() >= 4, string.Join(",", seen));
        // Equal to its own sorted copy means the counts never fell; repeated values are allowed.
        Assert.Equal(seen.Order(), seen);
        // Only the label's packages were fetched.
        Assert.Equal(2, Directory.GetFiles(_fixture.CacheFolder, "*.bundle").Length);

        // This source fails any request for a package, so success here can come from the cache
        // alone.
        var (again, warm) = _fixture.Start(new DeadSourceWithCatalogueOf(_fixture.Packed));
        var cached = warm.DownloadDependenciesAsync("preload");
        // The total counts bytes still to fetch, not the size of the packages, so with everything
        // cached it is zero.
        Assert.Equal(0, cached.GetDownloadStatus().TotalBytes);
        // Even with nothing to fetch, the handle completes on a frame and not inside the call.
        Assert.False(cached.IsDone);
        again.Step();
        Assert.True(cached.IsDone);
        Assert.Equal(ContentOperationStatus.Succeeded, cached.Status);
    }

    [Theory]
    [InlineData("hash", "does not match the catalogue's hash")]
    [InlineData("short", "not the catalogue's")]
    [InlineData("long", "longer than the catalogue's")]
    public void A_package_that_does_not_match_its_catalogue_entry_fails_and_leaves_nothing_in_the_cache(string fault, string logged)
    {
        _fixture.AddBundle("units", ["preload"], ("7200303", "SlottableSpec", Noise(2, 3000)));
        // The package on disk is intact and its entry is altered. "short" adds 10 to the listed
        // size, so the file falls short of it; "long" takes 10 away, so the file runs over. The
        // replaced hash is well formed, so the catalogue still parses and the mismatch appears at
        // download.
        _fixture.Replace("units", b => fault switch
        {
            "hash" => b with { Hash = new string('0', 64) },
            "short" => b with { Size = b.Size + 10 },
            _ => b with { Size = b.Size - 10 },
        });
        var (host, content) = _fixture.Start();

        var download = content.DownloadDependenciesAsync("preload");
        host.StepUntilDone(download);

        Assert.Equal(ContentOperationStatus.Failed, download.Status);
        Assert.IsType<InvalidDataException>(download.OperationException);
        Assert.True(host.Engine.Log.Contains(LogLevel.Error, logged));
        // Catalogue copies may stay; anything else, such as a partly written package, would fail
        // here.
        Assert.DoesNotContain(Directory.GetFiles(_fixture.CacheFolder), f => !Path.GetFileName(f).StartsWith("catalogue-", StringComparison.Ordinal));
        // The asset in it is not loaded either, and nothing throws.
        var load = content.LoadAssetAsync<string>("7200303");
        host.StepUntilDone(load);
        // A load that needs a bad package reports failure through its handle with a null result,
        // so callers must check Status.
        Assert.Equal(ContentOperationStatus.Failed, load.Status);
        Assert.Null(load.Result);
    }

    [Fact]
    public void A_cached_package_damaged_between_starts_is_fetched_again()
    {
        _fixture.AddBundle("units", ["preload"], ("7200303", "SlottableSpec", Noise(3, 2000)));
        var (host, content) = _fixture.Start();
        host.StepUntilDone(content.DownloadDependenciesAsync("preload"));
        var file = Assert.Single(Directory.GetFiles(_fixture.CacheFolder, "*.bundle"));
        var bytes = File.ReadAllBytes(file);
        // Flips one byte and keeps the length, so the damage can be found by content but not by
        // size.
        bytes[^5] ^= 0xff;
        File.WriteAllBytes(file, bytes);

        var (again, second) = _fixture.Start();
        var download = second.DownloadDependenciesAsync("preload");
        // The damaged file counts as absent, so the whole package is due again and not merely a
        // part of it.
        Assert.Equal(bytes.Length, download.GetDownloadStatus().TotalBytes);
        again.StepUntilDone(download);
        Assert.Equal(ContentOperationStatus.Succeeded, download.Status);
        var load = second.LoadAssetAsync<string>("7200303");
        again.StepUntilDone(load);
        // The same seed and length rebuild the packed text exactly, which proves the good copy
        // replaced the damaged one.
        Assert.Equal(Noise(3, 2000), load.Result);
    }

    [Fact]
    public void Without_a_catalogue_a_download_fetches_it_first_and_a_failed_one_can_be_tried_again()
    {
        _fixture.AddBundle("units", ["preload"], ("7200303", "SlottableSpec", "{}"));
        // initialise is false because Start would otherwise assert that Initialize succeeds, which
        // a dead source cannot give.
        var (host, content) = _fixture.Start(new DeadSource(), initialise: false);
        // An unreachable source with nothing cached yields false, not an exception.
        Assert.False(content.Initialize());

        var failed = content.DownloadDependenciesAsync("preload");
        host.StepUntilDone(failed);
        Assert.Equal(ContentOperationStatus.Failed, failed.Status);

        // The second attempt uses a fresh engine on a working source. Initialize is not called on
        // it, so the catalogue found at the end must have been fetched by the download.
        var (again, revived) = _fixture.Start(new FolderContentSource(_fixture.Packed), initialise: false);
        var download = revived.DownloadDependenciesAsync("preload");
        again.StepUntilDone(download);
        Assert.Equal(ContentOperationStatus.Succeeded, download.Status);
        Assert.NotNull(revived.Catalogue);
    }

    [Fact]
    public void A_start_without_the_source_uses_the_catalogue_an_earlier_start_cached()
    {
        _fixture.AddBundle("units", ["preload"], ("7200303", "SlottableSpec", "{\"a\":1}"));
        var (host, content) = _fixture.Start();
        // Leaves both the catalogue and the package in the cache for the starts below.
        host.StepUntilDone(content.DownloadDependenciesAsync("preload"));

        var (again, offline) = _fixture.Start(new DeadSource { }, initialise: false);
        Assert.False(offline.Initialize(), "a cached catalogue is kept per source: another source starts from nothing");

        // Shares the folder source's description, under which the first start cached its
        // catalogue, but fails to read either catalogue or package. Whatever works from here on
        // comes from the cache.
        var (third, sameKey) = _fixture.Start(new DeadSourceWithCatalogueOf(_fixture.Packed, failCatalogue: true), initialise: false);
        Assert.True(sameKey.Initialize());
        Assert.True(sameKey.CatalogueFromCache);
        var load = sameKey.LoadAssetAsync<string>("7200303");
        third.StepUntilDone(load);
        Assert.Equal("{\"a\":1}", load.Result);
    }

    [Fact]
    public void Loads_are_reference_counted_and_a_second_release_is_an_error_that_does_nothing()
    {
        _fixture.AddBundle("sounds", ["preload"], ("7310418002771001", "AudioBank", Bank));
        var (host, content) = _fixture.Start();
        var first = content.LoadAssetAsync<AudioBank>("7310418002771001");
        // Asks for the same asset through a reference instead of a string; both must lead to one
        // loaded object with two holds.
        var second = content.LoadAssetAsync<AudioBank>(new ContentReference("7310418002771001"));
        var completions = 0;
        first.Completed += h => completions++;
        host.StepUntilDone(first);
        host.StepUntilDone(second);
        Assert.Equal(1, completions);
        Assert.Same(first.Result, second.Result);
        Assert.Equal("Master", first.Result!.Name);
        Assert.True(first.Task.IsCompletedSuccessfully);

        // Holds go from 2 to 1 here. Releasing the same handle again logs an error and leaves 1,
        // and releasing the second handle brings it to 0, which unloads the bank.
        content.Release(first);
        Assert.True(content.IsLoaded<AudioBank>("7310418002771001"));
        content.Release(first);
        Assert.True(host.Engine.Log.Contains(LogLevel.Error, "released twice"));
        Assert.True(content.IsLoaded<AudioBank>("7310418002771001"), "the second release of one handle must not drop another's hold");
        content.Release(second);
        Assert.False(content.IsLoaded<AudioBank>("7310418002771001"));
    }

    [Fact]
    public void Loads_of_two_assets_of_one_package_not_yet_cached_share_its_one_download()
    {
        _fixture.AddBundle("units", ["preload"], ("1", "K", Noise(4, 4000)), ("2", "K", Noise(5, 4000)));
        var gate = new GatedSource(new FolderContentSource(_fixture.Packed));
        var (host, content) = _fixture.Start(gate);
        var first = content.LoadAssetAsync<string>("1");
        // Gives the first load time to open the package and block at the gate, so the second
        // arrives while that download is under way.
        Thread.Sleep(20);
        var second = content.LoadAssetAsync<string>("2");
        // Far more permits than the package needs, so neither load can stall on the gate from here
        // on.
        gate.Let(1000);
        host.StepUntilDone(first);
        host.StepUntilDone(second);

        Assert.Equal((Noise(4, 4000), Noise(5, 4000)), (first.Result, second.Result));
        // Two assets, one open: the second load joined the running download.
        Assert.Equal(1, gate.Opens);
    }

    /// <summary>
    /// The first address is well formed but not in the catalogue; the other two are refused for
    /// their form. All three must end in a failed handle, not an exception at the call.
    /// </summary>
    [Theory]
    [InlineData("404404", "has no asset")]
    [InlineData("../../etc/passwd", "malformed")]
    [InlineData("", "malformed")]
    public void A_missing_or_malformed_address_gives_a_failed_handle_and_a_log_line(string address, string logged)
    {
        _fixture.AddBundle("units", ["preload"], ("7200303", "SlottableSpec", "{}"));
        var (host, content) = _fixture.Start();

        var load = content.LoadAssetAsync<string>(address);
        host.StepUntilDone(load);

        Assert.Equal(ContentOperationStatus.Failed, load.Status);
        Assert.Null(load.Result);
        // IsCompleted also holds for a faulted task, so this checks just that an awaiting caller
        // is not left hanging.
        Assert.True(load.Task.IsCompleted);
        Assert.True(host.Engine.Log.Contains(LogLevel.Error, logged));
    }

    [Fact]
    public void A_held_single_scene_load_stops_at_ninety_percent_then_replaces_every_scene_but_the_persistent_one()
    {
        _fixture.AddBundle("scenes", ["preload"], ("5000001", "SceneAsset", """{"scene":"Menu"}"""));
        var (host, content) = _fixture.Start();
        // Scenes are built by registered functions. The packed asset holds only the name "Menu",
        // which must match a name registered here.
        host.Engine.Scenes.Register("Old", _ => new GameObject("OldRoot"));
        host.Engine.Scenes.Register("Menu", _ => new GameObject("MenuRoot"));
        SceneManager.LoadSceneAsync("Old");
        // The step lets the load of "Old" take effect, so its root exists before Kept is made and
        // the new load begins.
        host.Step();
        var kept = new GameObject("Kept");
        EngineObject.DontDestroyOnLoad(kept);

        var load = content.LoadSceneAsync(new ContentReference("5000001"), LoadSceneMode.Single, activateOnLoad: false);
        // The package is read off the main thread, so each frame is followed by a short sleep; the
        // limit of 5000 frames keeps a stuck load from hanging the run.
        for (var i = 0; i < 5000 && load.PercentComplete < 0.9f; i++)
        {
            host.Step();
            Thread.Sleep(1);
        }
        // Extra frames show that the load really waits at 0.9 with the old scene still in place,
        // and was not just passing through.
        host.Step(5);
        Assert.Equal(0.9f, load.PercentComplete);
        Assert.False(load.IsDone);
        Assert.NotNull(GameObject.Find("OldRoot"));

        // Activation is what swaps the scenes: Old's objects go, while Kept survives because it
        // was marked with DontDestroyOnLoad.
        load.ActivateAsync();
        host.Step(2);
        Assert.True(load.IsDone);
        Assert.Equal("Menu", SceneManager.ActiveScene.Name);
        Assert.Null(GameObject.Find("OldRoot"));
        Assert.NotNull(GameObject.Find("Kept"));

        // The load handle identifies the scene to unload; its objects are gone after the next
        // frame.
        content.UnloadSceneAsync(load);
        host.Step();
        Assert.Null(GameObject.Find("MenuRoot"));
    }
}

/// <summary>Reads the catalogue from a folder but serves no package: a second start must not need any.</summary>
internal sealed class DeadSourceWithCatalogueOf(string folder, bool failCatalogue = false) : IContentSource
{
    private readonly FolderContentSource _folder = new(folder);

    // The same key as the folder source, so the cached catalogue is this one's too.
    public string Description => _folder.Description;

    /// <summary>
    /// By default the catalogue is readable and just the packages are refused; failCatalogue cuts
    /// off both, which leaves the cache as the one place to start from.
    /// </summary>
    public Task<byte[]> ReadCatalogueAsync(CancellationToken cancellation) =>
        failCatalogue ? Task.FromException<byte[]>(new IOException("connection refused")) : _folder.ReadCatalogueAsync(cancellation);

    public Task<Stream> OpenBundleAsync(ContentBundleInfo bundle, CancellationToken cancellation) =>
        Task.FromException<Stream>(new IOException("a cached package was asked for again"));
}
