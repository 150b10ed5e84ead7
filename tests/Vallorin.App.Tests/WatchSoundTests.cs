using Vallorin.App.Watch;
using Vallorin.Deterministic;
using Vallorin.Engine;
using Vallorin.Engine.Headless;
using Vallorin.Headless;
using Vallorin.Presentation;
using Vallorin.Presentation.Sounds;
using Vallorin.Simulation;
using Vallorin.Tests.Shared;

namespace Vallorin.App.Tests;

public sealed class WatchSoundTests
{
    /// <summary>
    /// "watch --headless --sound-log" prints a line for every sound started: the full roster's fights give hit,
    /// pain, death, spawn and impact sounds, and the parry match its one parry, rollbacks or not.
    /// </summary>
    [Theory]
    [InlineData("full-roster.json", "9000", 0, new[] { "hit", "pain", "death", "spawn", "impact" })]
    [InlineData("abilities-parry.json", "3300", 8, new[] { "parry", "hit" })]
    public void TheSoundLogPrintsEverySoundStarted(string match, string ticks, int jitter, string[] kinds)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var code = WatchCommand.Run([Path.Combine(Repository.Content, "matches", match), "--headless", "--sound-log", "--ticks", ticks,
            .. (jitter > 0 ? new[] { "--rollback-jitter", jitter.ToString(System.Globalization.CultureInfo.InvariantCulture) } : [])], output, error);
        Assert.Equal(HeadlessCli.ExitOk, code);
        Assert.DoesNotContain("[Warning]", error.ToString(), StringComparison.Ordinal);
        var heard = output.ToString().Split('\n').Where(l => l.StartsWith("sound ", StringComparison.Ordinal)).Select(l => Kind(l["sound ".Length..].Trim())).ToHashSet();
        Assert.All(kinds, kind => Assert.Contains(kind, heard));
    }

    /// <summary>"sfx/hit/metal" is a hit; "voice/default/attack" a voice line.</summary>
    private static string Kind(string path) => path.StartsWith("sfx/", StringComparison.Ordinal) ? path.Split('/')[1] : path.Split('/')[0];

    /// <summary>
    /// Each event gives one sound, however often a re-simulated tick delivers it: per kind, the sounds raised equal
    /// the distinct events (by tick and content) that call for one, with or without rollbacks. Under rollbacks events
    /// are delivered again and again; what differs from the straight run is only the events a wrong guess made.
    /// </summary>
    [Fact]
    public void EachEventSoundsOnceWithOrWithoutRollbacks()
    {
        var straight = Play(0);
        var rolled = Play(8);
        foreach (var run in new[] { straight, rolled })
        {
            foreach (var kind in new[] { "hit", "pain", "death", "spawn", "impact" })
            {
                Assert.True(run.Sounds.GetValueOrDefault(kind) > 0, $"jitter {run.Jitter}: no {kind} sound");
                Assert.Equal((run.Jitter, kind, run.Expected.GetValueOrDefault(kind)), (run.Jitter, kind, run.Sounds.GetValueOrDefault(kind)));
            }
        }
        Assert.Equal(0, straight.Repeats);
        Assert.True(rolled.Repeats > 0, "the rollbacks delivered no event twice");
    }

    private sealed record Run(int Jitter, Dictionary<string, int> Sounds, Dictionary<string, int> Expected, int Repeats);

    private static Run Play(int jitter)
    {
        var script = MatchScriptReader.ReadFile(Path.Combine(Repository.Content, "matches", "full-roster.json"));
        var report = new ReportOptions(10000, 0, false) { Match = new HeadlessOptions { RollbackJitter = jitter, ViewEvents = ViewEventDispatcher.Create } };
        using var host = new HeadlessHost();
        using var reporter = MatchReporter.Begin(script, report, TextWriter.Null);
        var context = MatchViewContext.Of(host.Engine);
        context.Runner = reporter.Match.ViewRunner;
        var sounds = new Dictionary<string, int>();
        using (host.Engine.MakeCurrent())
        {
            EngineObject.DontDestroyOnLoad(new GameObject("ear").AddComponent<MatchSounds.HearTeamAsOwn>().gameObject);
            MapScenes.Register(host.Engine, script.Assets, new ViewLibrary(script.Assets));
            host.Engine.Scenes.LoadSceneAsync(script.Assets.FindAsset<BattleMap>(script.RuntimeConfig.Map.Id)!.Scene, LoadSceneMode.Single);
            MatchSounds.Current.GameChannel.Register(e => Add(sounds, Kind(e.soundEvent ?? "")));
        }
        host.Step();

        // What the listeners should make of each event, judged at its first delivery as their memory judges it.
        var expected = new Dictionary<string, int>();
        var seen = new Dictionary<Type, HashSet<int>>();
        var repeats = 0;
        bool First(EventBase e)
        {
            if (!seen.TryGetValue(e.GetType(), out var keys)) seen[e.GetType()] = keys = [];
            if (keys.Add(e.RepeatKey)) return true;
            repeats++;
            return false;
        }
        var game = context.Game!;
        var observer = new object();
        game.Events.Subscribe<EventUnitDamaged>(observer, e =>
        {
            var frame = game.Frames.Predicted;
            if (!First(e) || e.DamageParameters.DamageTypeSpecRef.IsValid || !frame.Has<Tag>(e.UnitDamaged) || !frame.Has<EntityTransform>(e.UnitDamaged)) return;
            Add(expected, "hit");
            using var _ = host.Engine.MakeCurrent();
            if (VallorinEntityViewUpdater.AllUnits.ContainsKey(e.UnitDamaged) && e.DamageParameters.Damage > CombatSoundEventListener.PainThreshold) Add(expected, "pain");
        });
        game.Events.Subscribe<EventOnUnitDeath>(observer, e =>
        {
            if (First(e) && game.Frames.Predicted.Has<EntityTransform>(e.EntityRef)) Add(expected, "death");
        });
        game.Events.Subscribe<EventProjectileHitAnything>(observer, e =>
        {
            if (First(e)) Add(expected, "impact");
        });
        game.Events.Subscribe<EventOnUnitSpawned>(observer, e =>
        {
            using var _ = host.Engine.MakeCurrent();
            var heard = PlayersTeamData.Instance.Team;
            if (First(e) && e.HasSound && game.Frames.Predicted.TryGet<TeamMember>(e.EntityRef, out var member) && member.Team == heard && heard != EntityHandle.None)
                Add(expected, "spawn");
        });
        host.Engine.Hooks.Runner += () =>
        {
            if (!reporter.IsDone) reporter.Step();
        };
        while (!reporter.IsDone) host.Step();
        // The last tick's spawns are heard at the end of the frame after.
        host.Step();
        return new Run(jitter, sounds, expected, repeats);
    }

    private static void Add(Dictionary<string, int> counts, string kind) => counts[kind] = counts.GetValueOrDefault(kind) + 1;
}
