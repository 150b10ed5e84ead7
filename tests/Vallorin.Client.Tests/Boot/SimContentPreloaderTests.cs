/*
 * Tests SimContentPreloader, which loads simulation assets by GUID ahead of a match and holds them
 * until it is destroyed. Start makes an engine and a preloader; the tests then request ids through
 * Preload or PreloadTask and step frames until loads finish, fail or time out. Loads are shared
 * per id, and a template's load leads on to the view it names. Failing sources and a small packed
 * content set supply the cases that the game's own content does not.
 */
using Vallorin.Deterministic;
using Vallorin.Engine;
using Vallorin.Engine.Content;
using Vallorin.Engine.Headless;
using Vallorin.Menu;
using LogLevel = Vallorin.Engine.LogLevel;

namespace Vallorin.Client.Tests.Boot;

public sealed class SimContentPreloaderTests : IDisposable
{
    /// <summary>
    /// The decimal digits of a GUID are also its content address, which is why the assertions below
    /// look for strings such as 7200303.
    /// </summary>
    private static readonly AssetGuid Assassin = new(7200303);
    private static readonly AssetGuid Archer = new(7200301);

    private readonly BootFixture _fixture = new();

    public void Dispose() => _fixture.Dispose();

    private (HeadlessHost Host, SimContentPreloader Preloader) Start(IContentSource? source = null)
    {
        var (host, _) = _fixture.Engine(source);
        var preloader = new GameObject("Preloader").AddComponent<SimContentPreloader>();
        // One frame lets the new component start before a test makes requests of it.
        host.Step();
        return (host, preloader);
    }

    private static string[] Toasts() => [.. EngineObject.FindObjectsOfType<NotificationPopup>().Select(p => p.text!.text)];

    [Fact]
    public async Task Ids_without_a_content_address_count_as_loaded_and_finish_at_once()
    {
        var (_, preloader) = Start();
        var task = preloader.PreloadTask([AssetGuid.Invalid, new AssetGuid(123456789)]);
        // No frame is stepped between the call and this check, so the task must be complete when
        // PreloadTask returns.
        Assert.True(task.IsCompletedSuccessfully);
        Assert.True(await task);
        Assert.Equal(0, preloader.NumberOfAssetsPreloading);
    }

    [Fact]
    public async Task Two_tasks_over_one_id_share_one_load_and_both_finish_with_it()
    {
        var (host, preloader) = Start();
        var first = preloader.PreloadTask([Assassin, Archer]);
        var second = preloader.PreloadTask([Assassin]);
        // Three requests cover two distinct ids, so a count of 2 shows that the second task joined
        // the load already under way.
        Assert.Equal(2, preloader.NumberOfAssetsPreloading);
        Assert.True(BootFixture.StepUntil(host, () => first.IsCompleted && second.IsCompleted));

        Assert.True(await first && await second);
        // Sorted before comparing, as the order in which the loads finish is not part of the test.
        Assert.Equal(["7200301", "7200303"], preloader.HasPreloaded.Order());
        Assert.True(preloader.HasLoaded([Assassin, Archer]));
    }

    [Fact]
    public async Task A_task_whose_assets_never_come_shows_the_toast_after_ten_seconds_of_unscaled_time_and_not_before()
    {
        var (host, preloader) = Start(new FlakySource(new FolderContentSource(BootFixture.Packed), failures: 0, bundlesNeverCome: true));
        // At half a second a frame, 20 frames make exactly 10 seconds and frame 21 makes 10.5, so
        // the limit must be exceeded, not just reached. Halves add up exactly in floating point,
        // which keeps the boundary sharp. With the time scale at 0, only an unscaled clock can get
        // there.
        host.FrameTime = 0.5;
        Time.timeScale = 0;
        var task = preloader.PreloadTask([Assassin]);

        host.Step(20);
        Assert.False(task.IsCompleted, "at exactly 10 s the task still waits");
        Assert.Empty(Toasts());

        host.Step();
        Assert.True(task.IsCompleted);
        Assert.False(await task);
        Assert.Equal([SimContentPreloader.TimeoutToast], Toasts());
    }

    [Fact]
    public void A_failed_address_is_forgotten_so_a_later_request_loads_it()
    {
        // Only the first bundle open fails, so the first request is lost and the later one reaches
        // the real source.
        var (host, preloader) = Start(new FlakySource(new FolderContentSource(BootFixture.Packed), failures: 0, bundleFailures: 1));
        preloader.Preload(Assassin);
        Assert.True(preloader.IsLoading(Assassin));
        // IsLoading turns false on failure as well as on success; the warning and HasLoaded tell
        // which it was.
        Assert.True(BootFixture.StepUntil(host, () => !preloader.IsLoading(Assassin)));
        Assert.True(host.Engine.Log.Contains(LogLevel.Warning, "Failed to preload: 7200303"));
        Assert.False(preloader.HasLoaded(Assassin));

        var calls = new List<bool>();
        preloader.Preload(Assassin, calls.Add);
        Assert.True(BootFixture.StepUntil(host, () => preloader.HasLoaded(Assassin)));
        // The callback given with the second request hears once, and only of the success.
        Assert.Equal([true], calls);
    }

    [Fact]
    public void Everything_held_is_released_when_the_preloader_goes()
    {
        var (host, preloader) = Start();
        var content = ContentSystem.For(host.Engine)!;
        var task = preloader.PreloadTask([Assassin]);
        Assert.True(BootFixture.StepUntil(host, () => task.IsCompleted));
        // Establishes that the asset is held first; without this, the check after the destruction
        // would pass even if nothing had ever loaded.
        Assert.True(content.IsLoaded<ContentAssetData>("7200303"));

        EngineObject.Destroy(preloader.gameObject);
        host.Step();
        Assert.False(content.IsLoaded<ContentAssetData>("7200303"));
    }

    /// <summary>
    /// Ids of the small content set packed by Chained, each standing for one case of what a load
    /// may lead to.
    /// </summary>
    private static readonly AssetGuid Knight = new(7990001);
    private static readonly AssetGuid KnightView = new(7990002);
    private static readonly AssetGuid Rock = new(7990003);
    private static readonly AssetGuid Ghost = new(7990004);
    private static readonly AssetGuid Bank = new(7990005);
    private static readonly AssetGuid BrokenBank = new(7990006);

    /// <summary>
    /// Packs a template that names a view, one without a view, one with a component type that does
    /// not exist, a valid sound bank, and a bank whose events value is a number where a list
    /// belongs.
    /// </summary>
    private string Chained() => _fixture.Pack(
        ("units/knight.json", """{ "$type": "EntityTemplate", "$guid": "7990001", "Prototypes": { "EntityTransform": {}, "View": { "Asset": "7990002" } } }"""),
        ("units/knight-view.json", """{ "$type": "ViewAsset", "$guid": "7990002", "ViewName": "Unit" }"""),
        ("units/rock.json", """{ "$type": "EntityTemplate", "$guid": "7990003", "Prototypes": { "EntityTransform": {} } }"""),
        ("units/ghost.json", """{ "$type": "EntityTemplate", "$guid": "7990004", "Prototypes": { "NoSuchComponent": {} } }"""),
        ("sounds/match.json", """
            { "$type": "AudioBank", "$guid": "7990005", "name": "MatchTest", "events": [
              { "path": "test/ping", "group": "Master/Sounds", "volume": 0.5,
                "recipe": { "duration": 0.05, "layers": [ { "wave": "sine", "frequencyStart": 880, "gain": 0.5 } ] } } ] }
            """),
        ("sounds/broken.json", """{ "$type": "AudioBank", "$guid": "7990006", "name": "Broken", "events": 3 }"""));

    [Fact]
    public async Task A_loaded_template_brings_in_the_view_it_names_and_the_callback_waits_for_it()
    {
        var (host, preloader) = Start(new FolderContentSource(Chained()));
        var calls = new List<bool>();
        preloader.Preload(Knight, calls.Add);
        // Stops at the first frame that has the template in, when its view has only just been
        // requested; stepping further could miss this state.
        Assert.True(BootFixture.StepUntil(host, () => preloader.HasLoaded(Knight)));
        Assert.True(preloader.IsLoading(KnightView), "the view is asked for once its template is in");
        Assert.Empty(calls);

        Assert.True(BootFixture.StepUntil(host, () => preloader.HasLoaded(KnightView)));
        Assert.Equal([true], calls);
        Assert.Equal(["7990001", "7990002"], preloader.HasPreloaded.Order());

        // A template without a view, or one that cannot be read, brings nothing more and still counts as loaded.
        var plain = preloader.PreloadTask([Rock, Ghost]);
        Assert.True(BootFixture.StepUntil(host, () => plain.IsCompleted));
        Assert.True(await plain);
        // The four are Knight, its view, Rock and Ghost. The view counts although no caller asked
        // for it, and Ghost counts although it could not be read.
        Assert.Equal(4, preloader.NumberOfAssetsPreloaded);
        Assert.Equal(0, preloader.NumberOfAssetsPreloading);
        Assert.True(host.Engine.Log.Contains(LogLevel.Warning, "The template 7990004 could not be read for its view"));
    }

    [Fact]
    public async Task A_preloaded_sound_bank_reaches_the_audio_layer_and_a_broken_one_is_forgotten()
    {
        var (host, preloader) = Start(new FolderContentSource(Chained()));
        var task = preloader.PreloadTask([Bank]);
        Assert.True(BootFixture.StepUntil(host, () => task.IsCompleted));
        Assert.True(await task);
        Assert.True(host.Engine.Audio.HasBankLoaded("MatchTest"));
        Assert.True(host.Engine.Audio.HasEvent("test/ping"));

        // This bank's file arrives intact and fails only when it is parsed, yet it must end like a
        // failed download: a warning, and no longer loading or loaded.
        preloader.Preload(BrokenBank);
        Assert.True(BootFixture.StepUntil(host, () => !preloader.IsLoading(BrokenBank)));
        Assert.False(preloader.HasLoaded(BrokenBank));
        Assert.False(host.Engine.Audio.HasBankLoaded("Broken"));
        Assert.True(host.Engine.Log.Contains(LogLevel.Warning, "Failed to preload: 7990006"));
    }
}
