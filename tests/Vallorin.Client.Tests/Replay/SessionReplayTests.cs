/*
 * Drives a whole session through SessionHost: matches, rewinds and the return to the menu are
 * requested by calls or raised asset events, and the host is then stepped until a condition holds
 * or a step limit runs out. Outcomes are judged by the Text and NotificationPopup objects on
 * screen, the files under the session's data folder, and the identity of MatchRunner.Default,
 * which tells whether another match has replaced the live one. Each stage of a test starts from
 * the state the previous stage left, so the statements cannot be reordered freely.
 */
using Vallorin.Deterministic;
using Vallorin.Engine;
using Vallorin.Engine.UI;
using Vallorin.Match;
using Vallorin.Match.Replay;
using Vallorin.Menu;
using Vallorin.Simulation;

namespace Vallorin.Client.Tests;

/// <summary>Replays as the session plays them: saved after a local match, rewound from its result, and refused when damaged.</summary>
[Collection(MatchCollection.Name)]
public sealed class SessionReplayTests
{
    /// <summary>
    /// activeInHierarchy also requires the parents to be active, so a label inside a hidden panel
    /// does not count as shown.
    /// </summary>
    private static bool Shows(string text) =>
        EngineObject.FindObjectsOfType<Text>().Any(t => t.gameObject.activeInHierarchy && t.text.Contains(text, StringComparison.Ordinal));

    private static string[] Toasts() => [.. EngineObject.FindObjectsOfType<NotificationPopup>().Select(t => t.text!.text)];

    /// <summary>
    /// Returns the live runner only once the defeat text is visible, so callers start from the
    /// result screen. Single throws unless exactly one input sender exists.
    /// </summary>
    private static MatchRunner PlayAndResign(SessionHost session)
    {
        var runner = session.StartLocalMatch();
        Assert.True(session.Host.StepUntil(() => session.Assets.gameLoadingData.IsGameStarted.Value, 1200));
        session.Host.Step(60);
        EngineObject.FindObjectsOfType<MatchInputSender>().Single().RequestResign();
        Assert.True(session.Host.StepUntil(() => Shows(GameOverView.DefeatText), 600));
        return runner;
    }

    [Fact]
    public void A_resigned_match_saves_its_replay_under_the_profile_and_rewinds_into_it_without_the_menu()
    {
        using var session = new SessionHost();
        var live = PlayAndResign(session);
        // The folder is tested first because EnumerateFiles throws on a missing directory, and
        // this condition is polled before the save may have created it.
        Assert.True(session.Host.StepUntil(() => Directory.Exists(Path.Combine(session.Data, "replays")) && Directory.EnumerateFiles(Path.Combine(session.Data, "replays"), ReplayFile.FileName, SearchOption.AllDirectories).Any(), 300));
        var loaded = new List<string>();
        // Subscribed after the live match has loaded, so the list holds just the scenes that the
        // rewinds and later steps bring in.
        SceneManager.SceneLoaded += (scene, _) => loaded.Add(scene.Name);

        session.Assets.onRewindRequested.Raise();

        // Read without stepping the host: the rewind must have installed its new runner by the
        // time Raise returns.
        var replay = MatchRunner.Default!;
        Assert.NotSame(live, replay);
        Assert.True(replay.Session.IsReplay);
        Assert.False(session.Assets.hasStartedALocalGame.Value);
        Assert.True(ReplayPlaybackSeam.Current.ShouldShowPlaybackControls());
        // The replay is decided as the match was: the result shows who won, never the menu in between.
        Assert.True(session.Host.StepUntil(() => Shows("Right side has won!"), 1200));
        // The exact list rules out a menu load between the request and the result.
        Assert.Equal(["Valley", GameUIScene.Name], loaded);
        var result = EngineObject.FindObjectsOfType<Text>().Single(t => t.gameObject.name == "ResultText");
        Assert.True(result.preferredWidth <= result.rectTransform!.sizeDelta.X, $"the result wraps: {result.preferredWidth} wide in {result.rectTransform.sizeDelta.X}");
        // Watching a replay must not save another one, so the count stays at the single file from
        // the live match.
        Assert.Single(Directory.EnumerateFiles(Path.Combine(session.Data, "replays"), ReplayFile.FileName, SearchOption.AllDirectories));

        // The replay's own rewind plays its kept record again, playing even if it was left paused.
        ReplayPlaybackSeam.Current.SetPlaybackState(ReplayPlaybackState.Paused);
        // Confirms that the pause took hold; without it the later check for a time scale of 1
        // would prove nothing about the rewind.
        Assert.Equal(0, Time.timeScale);
        session.Assets.onRewindRequested.Raise();
        var again = MatchRunner.Default!;
        Assert.NotSame(replay, again);
        Assert.True(again.Session.IsReplay);
        Assert.Equal(1, Time.timeScale);
        Assert.True(session.Host.StepUntil(() => again.Session.IsReplayFinished && Shows("Right side has won!"), 1200));
        // The list was never cleared, so the second rewind appends the same two scenes to the
        // first pair.
        Assert.Equal(["Valley", GameUIScene.Name, "Valley", GameUIScene.Name], loaded);

        // Once the rewound match has started, leaving it goes back to the menu again.
        session.Assets.onLeaveGameRequested.Raise();
        Assert.True(session.Host.StepUntil(() => SceneManager.ActiveScene.Name == MainMenuScene.Name, 600));
    }

    [Fact]
    public void A_truncated_corrupted_or_oversized_replay_says_it_cannot_load_and_the_match_carries_on()
    {
        using var session = new SessionHost();
        var live = session.StartLocalMatch();
        // A real recording from the running match, so each bad file below differs from a loadable
        // one only by its damage.
        var good = ReplayFile.Write(((DeterministicGame)live.Game).GetRecordedReplay());
        var corrupted = (byte[])good.Clone();
        // Changes bytes 10, 17, 24 and so on, leaving the first ten intact. XOR with a non-zero
        // value always alters the byte.
        for (var i = 10; i < corrupted.Length; i += 7) corrupted[i] ^= 0x5a;
        // Null bytes mark the oversized case, which is made by setting a file length instead of
        // writing content.
        var folders = new[] { ("truncated", good[..(good.Length / 2)]), ("corrupted", corrupted), ("oversized", null) };
        var catalog = session.Assets.defaultGameConfigData.Content!;
        foreach (var (name, bytes) in folders)
        {
            var folder = Directory.CreateDirectory(Path.Combine(session.Data, "bad", name)).FullName;
            using var file = File.Create(ReplayFile.PathIn(folder));
            // One byte over the limit is the smallest size that must be refused.
            if (bytes is null) file.SetLength(ReplayFile.MaxCompressedBytes + 1L);
            else file.Write(bytes);
            // File.Create opens without sharing, so the handle has to be closed before the loader
            // can read the file. The second dispose at the end of the scope does nothing.
            file.Dispose();
            Assert.Null(ReplaySaveSystem.LoadReplay(folder, catalog));
        }
        // A record that reads but names content not loaded here is refused by the starter too, before anything changes.
        var foreign = RuntimeConfig.FromByteArray(((DeterministicGame)live.Game).GetRecordedReplay().RuntimeConfig);
        foreign.Map = new AssetRefBattleMap(new AssetGuid(0x7fff_0001));
        // The with expression copies the record and swaps only its configuration, so the unknown
        // map is the sole reason for refusal.
        session.Assets.onStartReplayRequested.Raise(((DeterministicGame)live.Game).GetRecordedReplay() with { RuntimeConfig = RuntimeConfig.ToByteArray(foreign) });
        session.Host.Step(30);

        // Three bad folders plus the foreign record make four messages.
        Assert.Equal(Enumerable.Repeat(ReplaySaveSystem.UnableToLoadReplay, 4), Toasts());
        Assert.Same(live, MatchRunner.Default);
        Assert.True(live.IsRunning);
        Assert.False(live.Session.IsReplay);
        Assert.True(session.Assets.hasStartedALocalGame.Value);
        Assert.False(session.Assets.gameLoadingData.IsLoadingMatch.Value);
        // The start of the match was not awaited earlier, so this shows it still gets there after
        // the four refusals.
        Assert.True(session.Host.StepUntil(() => session.Assets.gameLoadingData.IsGameStarted.Value, 1200));
    }
}
