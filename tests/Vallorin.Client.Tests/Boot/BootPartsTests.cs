/*
 * Tests the pieces of the boot one at a time: the download view, the sound bank loader and the
 * scene that preloads the menu. Each test takes an engine from the shared fixture, puts only the
 * component under test in a scene or object, and steps frames until a condition holds.
 * FlakySource, at the end, stands between the content system and the packed folder to make reads
 * fail or hang on demand.
 */
using Vallorin.Engine;
using Vallorin.Engine.Content;
using Vallorin.Engine.Headless;
using Vallorin.Framework.DataAssets.Variables;

namespace Vallorin.Client.Tests.Boot;

/// <summary>The menus bring the match services, whose runner driver is process-wide: one at a time with the match tests.</summary>
[Collection(MatchCollection.Name)]
public sealed class BootPartsTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each test starts with an empty
    /// cache folder, while the packed content is built once per process.
    /// </summary>
    private readonly BootFixture _fixture = new();

    public void Dispose() => _fixture.Dispose();

    /// <summary>A scene holding only a download view of the boot's label, counting its completions.</summary>
    private static PreLoadContentView DownloadView(HeadlessHost host, Action onComplete, BoolVariable? gate = null, StringWriter? announce = null)
    {
        // The scene callback fills this in when the scene is built during a later frame, which is
        // why the method steps until it is set before returning it.
        PreLoadContentView? made = null;
        host.Engine.Scenes.Register("DownloadOnly", _ =>
        {
            var go = new GameObject("View");
            var panel = new GameObject("Panel");
            made = go.AddComponent<PreLoadContentView>();
            made.preloadLabel = BootScene.PreloadLabel;
            made.panel = panel;
            made.onlyLoadIfVariableTrue = gate;
            made.announce = announce;
            made.onComplete.Add(onComplete);
        });
        SceneManager.LoadSceneAsync("DownloadOnly");
        Assert.True(BootFixture.StepUntil(host, () => made != null));
        return made!;
    }

    [Fact]
    public void A_warm_boot_never_shows_the_panel_and_reads_zero_of_zero_then_downloaded()
    {
        // Both engines take the fixture's one cache folder, so the bundles this engine fetches are
        // what make the second one warm.
        var (cold, _) = _fixture.Engine();
        var done = 0;
        var first = DownloadView(cold, () => done++);
        Assert.True(BootFixture.StepUntil(cold, () => done == 1));
        Assert.True(first.panel!.activeSelf, "a cold cache has bytes to fetch, so the panel shows");

        var (warm, _) = _fixture.Engine();
        var announced = new StringWriter();
        var again = 0;
        var view = DownloadView(warm, () => again++, announce: announced);
        Assert.True(BootFixture.StepUntil(warm, () => again == 1));
        // Extra frames after the first completion, so that a second one would raise the count
        // above 1.
        warm.Step(5);

        Assert.False(view.panel!.activeSelf);
        Assert.Equal(1, again);
        // The last line break is trimmed before splitting; otherwise the split would give a third,
        // empty entry.
        Assert.Equal(["boot: 0KB/0KB", "boot: Downloaded"], announced.ToString().ReplaceLineEndings("\n").TrimEnd('\n').Split('\n'));
        Assert.Equal(0, view.Operation!.GetDownloadStatus().TotalBytes);
    }

    [Fact]
    public void A_failing_download_is_tried_again_every_two_and_a_half_real_seconds_and_completes_once()
    {
        // Three failures are spread over two callers: read 1 fails inside Initialize, reads 2 and
        // 3 fail for the view, and read 4 succeeds.
        var source = new FlakySource(new FolderContentSource(BootFixture.Packed), failures: 3);
        var (host, content) = _fixture.Engine(source);
        // A missing catalogue proves that the first failure was used up before the view existed.
        Assert.Null(content.Catalogue);
        var done = 0;
        var view = DownloadView(host, () => done++);
        // The game's time scale does not hold the retry back.
        Time.timeScale = 0;
        var starts = new List<double>();
        // Starts as null like the view's Operation, so a start is recorded only when a new handle
        // appears, and comparing handles tells one attempt from the next.
        ContentDownloadHandle? seen = null;
        Assert.True(BootFixture.StepUntil(host, () =>
        {
            if (view.Operation != seen)
            {
                seen = view.Operation;
                starts.Add(host.Engine.Time.RealtimeSinceStartupAsDouble);
            }
            return done > 0;
        }));
        // Long enough for a stray retry or a second completion to show in the counts below.
        host.Step(200);

        // The blocking start took the first failure; the view met the other two and then the server.
        Assert.Equal(1, done);
        Assert.Equal(3, starts.Count);
        // Pairing the list with itself shifted by one turns three starts into two gaps; the 0.2
        // seconds of slack allow for a retry falling on a frame after its due time.
        foreach (var gap in starts.Zip(starts.Skip(1), (a, b) => b - a))
            Assert.InRange(gap, PreLoadContentView.RetrySeconds, PreLoadContentView.RetrySeconds + 0.2);
        Assert.Equal(4, source.CatalogueReads);
    }

    [Fact]
    public void A_false_gate_downloads_nothing_and_never_completes()
    {
        var (host, content) = _fixture.Engine();
        var gate = DataAsset.CreateInstance<BoolVariable>("gate");
        gate.Value = false;
        var done = 0;
        var view = DownloadView(host, () => done++, gate);
        // The gate stays false throughout, so the view must not even create an operation; the
        // empty cache confirms that no bundle was fetched by other means.
        host.Step(300);

        Assert.Null(view.Operation);
        Assert.Equal(0, done);
        Assert.Empty(Directory.GetFiles(_fixture.Cache, "*.bundle"));
    }

    /// <summary>
    /// A kilobyte is 1000 bytes here. The cases sit around the rounding: 1549 is 1.549 and drops to
    /// 1.5, 1550 is 1.55 and goes up to 1.6, and 999 rounds to 1.0, whose zero decimal is left out.
    /// </summary>
    [Theory]
    [InlineData(0, "0KB")]
    [InlineData(1500, "1.5KB")]
    [InlineData(1549, "1.5KB")]
    [InlineData(1550, "1.6KB")]
    [InlineData(999, "1KB")]
    [InlineData(2_000_000, "2000KB")]
    [InlineData(75_640, "75.6KB")]
    public void Bytes_read_as_kilobytes_with_at_most_one_decimal_and_no_grouping(long bytes, string text) =>
        Assert.Equal(text, PreLoadContentView.FormatBytes(bytes));

    [Fact]
    public void Of_two_sound_bank_loaders_only_the_first_asks_for_its_banks()
    {
        var (host, content) = _fixture.Engine();
        host.StepUntil(() => false, 1);
        var first = new GameObject("First").AddComponent<SoundAssetLoader>();
        first.banks = [new ContentReference(BootScene.MasterBankAddress)];
        Assert.True(BootFixture.StepUntil(host, () => host.Engine.Audio.HasBankLoaded("Master")));
        var second = new GameObject("Second").AddComponent<SoundAssetLoader>();
        // An address meant to fail: if the second loader requested it, an error naming 404 would
        // reach the log within the frames stepped next.
        second.banks = [new ContentReference("404")];
        host.Step(30);

        Assert.True(SoundAssetLoader.HasLoaded);
        Assert.False(host.Engine.Log.Contains(LogLevel.Error, "404"), "the second loader must ask for nothing");
    }

    [Fact]
    public void The_menu_scenes_load_held_and_activate_together_only_once_the_master_bank_is_in()
    {
        var (host, _) = _fixture.Engine();
        var loaded = new List<(string Scene, int Frame)>();
        host.Engine.Scenes.SceneLoaded += (scene, _) => loaded.Add((scene.Name, Time.frameCount));
        host.Engine.Scenes.Register("Held", _ => new GameObject("Loader").AddComponent<MainMenuLoadScene>());
        SceneManager.LoadSceneAsync("Held", LoadSceneMode.Single);
        Assert.True(BootFixture.StepUntil(host, () => EngineObject.FindObjectOfType<MainMenuLoadScene>() != null));
        var loader = EngineObject.FindObjectOfType<MainMenuLoadScene>()!;
        loader.sceneName = MainMenuScene.Name;
        loader.scenesToPreload = BootScene.ScenesToPreload;
        // Drops the load of the Held scene itself, so the list holds only what StartPreloading
        // causes.
        loaded.Clear();

        loader.StartPreloading();
        // Thirty frames without a Master bank: the scenes may load, but none may be reported or
        // become active.
        host.Step(30);
        Assert.Empty(loaded);
        Assert.Equal("Held", SceneManager.ActiveScene.Name);

        TestBank.Load(host.Engine);
        // Adding a bank named Master straight to the audio layer opens the gate without any
        // content download.
        host.Engine.Audio.LoadBank(Engine.Audio.AudioBank.Parse("""{"name":"Master","events":[]}""", "test"));
        host.Step(5);

        Assert.Equal([ManagersScene.Name, MainMenuScene.Name], loaded.Select(l => l.Scene));
        // One distinct frame number across both entries means the scenes were activated in the
        // same frame, with the managers scene reported first.
        Assert.Single(loaded.Select(l => l.Frame).Distinct());
        Assert.Equal(MainMenuScene.Name, SceneManager.ActiveScene.Name);
        Assert.Null(SceneManager.GetSceneByName("Held"));
    }
}

/// <summary>A source that fails its first reads, as a server that is not up yet does, and counts catalogue reads.</summary>
internal sealed class FlakySource(IContentSource inner, int failures, int bundleFailures = 0, bool bundlesNeverCome = false) : IContentSource
{
    /// <summary>
    /// Both counters change through Interlocked because reads can come from thread pool threads
    /// while the test thread looks on.
    /// </summary>
    private int _reads;
    private int _opens;

    public int CatalogueReads => Volatile.Read(ref _reads);

    public string Description => "flaky " + inner.Description;

    /// <summary>
    /// The increment returns the new count, so with failures set to 3 reads 1 to 3 fail and read 4
    /// goes to the inner source. The failure comes back as a faulted task, as a refused connection
    /// would, not as an exception from the call.
    /// </summary>
    public Task<byte[]> ReadCatalogueAsync(CancellationToken cancellation) =>
        Interlocked.Increment(ref _reads) <= failures ? Task.FromException<byte[]>(new HttpRequestException("connection refused")) : inner.ReadCatalogueAsync(cancellation);

    public Task<Stream> OpenBundleAsync(ContentBundleInfo bundle, CancellationToken cancellation)
    {
        // The delay ends only when the token is cancelled, and the continuation then throws, so a
        // caller gets no stream in either case. This check comes first, so such opens are not
        // counted.
        if (bundlesNeverCome) return Task.Delay(Timeout.Infinite, cancellation).ContinueWith<Stream>(_ => throw new OperationCanceledException(), TaskScheduler.Default);
        // Opens are counted across all bundles together: with bundleFailures set to 1, only the
        // very first open fails, whichever bundle it is for.
        return Interlocked.Increment(ref _opens) <= bundleFailures ? Task.FromException<Stream>(new HttpRequestException("connection reset")) : inner.OpenBundleAsync(bundle, cancellation);
    }
}
