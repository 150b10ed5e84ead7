/*
 * Tests the preload that runs at the start of a match: wait for the players, hold the runner, load
 * the assets, then release it. The test passes the match in as four delegates: whether everyone
 * has joined, which assets are needed, how to hold the runner, and whether the match still runs.
 * Start puts the match preloader and the SimContentPreloader it loads through on one object.
 * Outcomes are read from the returned task, the loading flag, the recorded holds, the toasts and
 * the analytics events.
 */
using Vallorin.Deterministic;
using Vallorin.Engine;
using Vallorin.Engine.Content;
using Vallorin.Engine.Headless;
using Vallorin.Match;
using Vallorin.Menu;
using Vallorin.Online;
using LogLevel = Vallorin.Engine.LogLevel;

namespace Vallorin.Client.Tests.Boot;

public sealed class SimGameContentPreloaderTests : IDisposable
{
    private static readonly AssetGuid Assassin = new(7200303);
    private static readonly AssetGuid Archer = new(7200301);
    private static readonly AssetGuid Valley = new(7000201);
    private static readonly AssetGuid MasterBank = new(7310418002771001);

    private readonly BootFixture _fixture = new();
    private readonly List<string> _events = [];

    public void Dispose() => _fixture.Dispose();

    /// <summary>
    /// Keeps only event names, in the order they arrive, and drops the parameters; the tests
    /// compare the whole sequence.
    /// </summary>
    private sealed class Sink(List<string> events) : IAnalyticsSink
    {
        public void Track(string eventName, IReadOnlyDictionary<string, object>? parameters) => events.Add(eventName);
    }

    /// <summary>Both preloaders on one object, on an engine whose clock moves half a second a frame and whose game time stands still.</summary>
    private (HeadlessHost Host, SimGameContentPreloader Match, SimContentPreloader Preloader, GameLoadingData Flags) Start(IContentSource? source = null)
    {
        var (host, _) = _fixture.Engine(source);
        var go = new GameObject("Preloaders");
        var preloader = go.AddComponent<SimContentPreloader>();
        var match = go.AddComponent<SimGameContentPreloader>();
        match.gameLoadingData = DataAsset.CreateInstance<GameLoadingData>();
        match.eventTracker = new EventTracker();
        match.eventTracker.AddSink(new Sink(_events));
        // The components get their first frame after their fields are set and before the clock is
        // changed, so the half-second frames start counting only with the test's own steps.
        host.Step();
        host.FrameTime = 0.5;
        Time.timeScale = 0;
        return (host, match, preloader, match.gameLoadingData);
    }

    private static string[] Toasts() => [.. EngineObject.FindObjectsOfType<NotificationPopup>().Select(p => p.text!.text)];

    /// <summary>The runner's hold as the preload sets it, with every change kept.</summary>
    private sealed class Hold
    {
        /// <summary>
        /// The current state alone cannot tell a runner that was released from one that was never
        /// held, so the list of changes is kept beside it.
        /// </summary>
        public bool Held { get; private set; }
        public List<bool> Changes { get; } = [];

        public void Set(bool held)
        {
            Held = held;
            Changes.Add(held);
        }
    }

    [Fact]
    public async Task The_match_waits_for_its_players_then_holds_the_runner_until_its_assets_are_in()
    {
        var (host, match, preloader, flags) = Start();
        var joined = false;
        var hold = new Hold();
        Assert.False(host.Engine.Audio.HasBankLoaded("Master"));
        // The list has an invalid id and Assassin twice. Preloaded must keep the order of first
        // appearance, drop the repeat and keep the invalid id, so six entries become five.
        var task = match.PreloadMatch(() => joined, () => [Assassin, AssetGuid.Invalid, Archer, Assassin, Valley, MasterBank], hold.Set, () => true);

        // Four frames are 2 seconds, well inside the 10 second wait for players.
        host.Step(4);
        Assert.False(task.IsCompleted);
        Assert.True(flags.IsLoadingContent.Value, "the panel shows while the players' records are awaited");
        Assert.Empty(hold.Changes);
        // Loading and loaded add up to zero, so no asset was requested before the players joined.
        Assert.Equal(0, preloader.NumberOfAssetsPreloading + preloader.NumberOfAssetsPreloaded);

        joined = true;
        // The delegate is asked again on each frame, so one step is enough to move from waiting to
        // holding.
        host.Step();
        Assert.True(hold.Held);
        Assert.True(flags.IsLoadingContent.Value);
        Assert.Equal([Assassin, AssetGuid.Invalid, Archer, Valley, MasterBank], match.Preloaded);

        Assert.True(BootFixture.StepUntil(host, () => task.IsCompleted));
        Assert.True(await task);
        // Exactly one hold followed by one release; a repeated call either way would show as an
        // extra entry.
        Assert.Equal([true, false], hold.Changes);
        Assert.False(flags.IsLoadingContent.Value);
        Assert.True(preloader.HasLoaded([Assassin, Archer, Valley, MasterBank]));
        Assert.True(host.Engine.Audio.HasBankLoaded("Master"), "the match's bank is in the audio layer before the match goes on");
        Assert.Equal(["game_start", "game_preloading_begin", "game_preloading_success"], _events);
        Assert.Empty(Toasts());
    }

    [Fact]
    public async Task Assets_that_never_come_release_the_match_after_ten_seconds_and_not_before()
    {
        var (host, match, _, flags) = Start(new FlakySource(new FolderContentSource(BootFixture.Packed), failures: 0, bundlesNeverCome: true));
        var hold = new Hold();
        var task = match.PreloadMatch(() => true, () => [Assassin], hold.Set, () => true);
        // With the players already in, the hold is taken within the PreloadMatch call, before any
        // frame is stepped.
        Assert.True(hold.Held);

        // Twenty frames of 0.5 seconds reach the limit without passing it; the single step below
        // makes 10.5 seconds and ends the wait.
        host.Step(20);
        Assert.False(task.IsCompleted, "at exactly 10 s the match is still held");
        Assert.True(hold.Held && flags.IsLoadingContent.Value);

        host.Step();
        // The release runs in the continuation of the inner preload's await, which the test's context may run a moment
        // after this frame; no further frame is stepped while it is awaited. The await may come back on another of the
        // context's threads, where the engine has to be made current again.
        Assert.False(await task.WaitAsync(TimeSpan.FromSeconds(10)));
        using var current = host.Engine.MakeCurrent();
        Assert.False(hold.Held || flags.IsLoadingContent.Value);
        Assert.Equal([SimContentPreloader.TimeoutToast], Toasts());
        Assert.Equal("game_preloading_fail", _events[^1]);
        Assert.True(host.Engine.Log.Contains(LogLevel.Warning, "Failed to preload"));
    }

    [Fact]
    public async Task Players_that_never_join_hold_the_panel_ten_seconds_then_the_match_preloads_what_is_known()
    {
        var (host, match, preloader, flags) = Start();
        var hold = new Hold();
        var task = match.PreloadMatch(() => false, () => [Archer], hold.Set, () => true);

        // The wait for players has its own limit of 10 seconds, with the same boundary: nothing
        // happens at 10.0, and the next frame gives up waiting.
        host.Step(20);
        Assert.Empty(hold.Changes);
        Assert.True(flags.IsLoadingContent.Value);

        host.Step();
        Assert.True(host.Engine.Log.Contains(LogLevel.Warning, "Not every player joined within 10 seconds"));
        Assert.True(BootFixture.StepUntil(host, () => task.IsCompleted));
        // Missing players do not make the preload fail: the result depends on the known assets
        // alone, so it is still true.
        Assert.True(await task);
        Assert.Equal([true, false], hold.Changes);
        Assert.False(flags.IsLoadingContent.Value);
        Assert.True(preloader.HasLoaded(Archer));
    }

    [Fact]
    public async Task A_match_that_ends_while_its_players_are_awaited_ends_the_preload_and_clears_the_flag()
    {
        var (host, match, _, flags) = Start();
        var running = true;
        var hold = new Hold();
        var task = match.PreloadMatch(() => false, () => [Archer], hold.Set, () => running);
        host.Step(2);
        // The match ends while the players are still awaited; the next frame has to notice it,
        // long before the time limit.
        running = false;
        host.Step();

        Assert.True(task.IsCompleted);
        Assert.False(await task);
        // The release is called even though no hold was taken, so the hold delegate must accept a
        // false that follows no true.
        Assert.Equal([false], hold.Changes);
        Assert.False(flags.IsLoadingContent.Value);
        // A match that ended reports neither success nor failure, so the sequence stops after the
        // begin event.
        Assert.Equal(["game_start", "game_preloading_begin"], _events);
    }

    [Fact]
    public async Task An_address_that_failed_for_one_match_is_loaded_again_for_the_next()
    {
        // The single bundle failure is spent on the first match, so the second can succeed only if
        // the preloader opens the bundle again.
        var (host, match, preloader, _) = Start(new FlakySource(new FolderContentSource(BootFixture.Packed), failures: 0, bundleFailures: 1));
        var first = match.PreloadMatch(() => true, () => [Assassin], _ => { }, () => true);
        Assert.True(BootFixture.StepUntil(host, () => first.IsCompleted));
        Assert.False(await first);
        Assert.True(host.Engine.Log.Contains(LogLevel.Warning, "Failed to preload: 7200303"));
        Assert.False(preloader.HasLoaded(Assassin));

        // The same component serves both matches, so whatever it keeps from the first preload must
        // not block this one.
        var second = match.PreloadMatch(() => true, () => [Assassin], _ => { }, () => true);
        Assert.True(BootFixture.StepUntil(host, () => second.IsCompleted));
        Assert.True(await second);
        Assert.True(preloader.HasLoaded(Assassin));
        // Both runs write to one list: three events for the failed match, then three for the one
        // that succeeded.
        Assert.Equal(["game_start", "game_preloading_begin", "game_preloading_fail", "game_start", "game_preloading_begin", "game_preloading_success"], _events);
    }
}
