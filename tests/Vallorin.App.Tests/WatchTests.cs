using Vallorin.App.Watch;
using Vallorin.Headless;
using Vallorin.Tests.Shared;

namespace Vallorin.App.Tests;

public sealed class WatchTests
{
    /// <summary>
    /// Drawing the match on the headless backend changes nothing it prints: the lines are the runner's, to the byte;
    /// fast-forwarding before the first drawn frame prints the skipped ticks' lines all the same.
    /// </summary>
    [Theory]
    [InlineData("", "")]
    [InlineData("--rollback-jitter 8", "")]
    [InlineData("", "--from-tick 1500")]
    [InlineData("--rollback-jitter 8", "--from-tick 1500")]
    public void HeadlessWatchPrintsWhatSimPrints(string extra, string watchOnly)
    {
        var match = Path.Combine(Repository.Content, "matches", "battle.json");
        string[] args = [match, "--checksum-every", "60", "--ticks", "3000", .. extra.Split(' ', StringSplitOptions.RemoveEmptyEntries)];
        var sim = new StringWriter();
        Assert.Equal(HeadlessCli.ExitOk, HeadlessCli.Run(args, sim, new StringWriter()));
        var watch = new StringWriter();
        var error = new StringWriter();
        Assert.Equal(HeadlessCli.ExitOk, WatchCommand.Run([.. args, .. watchOnly.Split(' ', StringSplitOptions.RemoveEmptyEntries), "--headless"], watch, error));
        Assert.Contains("checksum tick=3000 ", sim.ToString(), StringComparison.Ordinal);
        Assert.Equal(sim.ToString(), watch.ToString());
        Assert.DoesNotContain("[Error]", error.ToString(), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("m.json --speed 0", "--speed")]
    [InlineData("m.json --frames", "--frames")]
    [InlineData("m.json --rollback-jitter 1001", "--rollback-jitter")]
    [InlineData("m.json --from-tick -5", "--from-tick")]
    [InlineData("--headless", "no match file")]
    [InlineData("m.json n.json", "unexpected argument 'n.json'")]
    public void MalformedArgumentsAreNamed(string line, string problem)
    {
        Assert.False(WatchCommand.TryParse(line.Split(' '), out _, out var text));
        Assert.Contains(problem, text, StringComparison.Ordinal);
    }
}

public sealed class WatchViewTests
{
    /// <summary>
    /// Every unit the predicted frames hold has exactly one visual object, which goes in the frame its entity goes;
    /// under rollbacks a unit never gets a second one. Ticks to 12000 take in the first fights, deaths and removals.
    /// The match-initialised channel is raised once for the match, rollbacks or not.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(8)]
    public void EachUnitHasOneVisualObjectRemovedWithItsEntity(int jitter)
    {
        var script = MatchScriptReader.ReadFile(Path.Combine(Repository.Content, "matches", "battle.json"));
        var report = new ReportOptions(12000, 0, false) { Match = new HeadlessOptions { RollbackJitter = jitter, ViewEvents = Presentation.ViewEventDispatcher.Create } };
        using var host = new Engine.Headless.HeadlessHost();
        using var reporter = MatchReporter.Begin(script, report, TextWriter.Null);
        var context = Presentation.MatchViewContext.Of(host.Engine);
        context.Runner = reporter.Match.ViewRunner;
        var views = new Presentation.ViewLibrary(script.Assets);
        using (host.Engine.MakeCurrent())
        {
            Presentation.MapScenes.Register(host.Engine, script.Assets, views);
            host.Engine.Scenes.LoadSceneAsync("Valley", Engine.LoadSceneMode.Single);
        }
        host.Engine.Hooks.Runner += () => { if (!reporter.IsDone) reporter.Step(); };
        var made = new Dictionary<Deterministic.EntityHandle, int>();
        var removed = 0;
        var hits = 0;
        var initialised = 0;
        using (host.Engine.MakeCurrent()) Presentation.MatchInitialisedChannel.Instance.Register(() => initialised++);
        host.Step(3);
        using (host.Engine.MakeCurrent())
        {
            var updater = Presentation.VallorinEntityViewUpdater.Instance!;
            updater.ViewCreated += v => made[v.EntityRef] = made.GetValueOrDefault(v.EntityRef) + 1;
            updater.ViewDestroyed += _ => removed++;
        }
        while (!reporter.IsDone)
        {
            host.Step();
            using var _ = host.Engine.MakeCurrent();
            var frame = context.Game!.Frames.Predicted;
            var active = Presentation.VallorinEntityViewUpdater.AllUnits;
            foreach (var (entity, view) in active)
            {
                Assert.True(frame.Exists(entity));
                if (view.GetComponent<Presentation.HitAnimatorView>()?.CurrentHit != null) hits++;
            }
            var units = frame.Filter<Simulation.SkeletonAnimator, Simulation.TeamMember>();
            while (units.Next(out var unit)) Assert.True(active.ContainsKey(unit));
        }
        Assert.All(made.Values, n => Assert.Equal(1, n));
        Assert.True(removed > 0 && hits > 0, $"removed {removed}, frames with a hit playing {hits}");
        Assert.Equal(1, initialised);
    }
}

public sealed class ViewChoiceTests
{
    /// <summary>Draws everything but mines, and counts how often each entity is asked for its view.</summary>
    private sealed class NoMines : Presentation.EntityViewSynchroniser
    {
        public readonly Dictionary<Deterministic.EntityHandle, int> Asked = [];

        protected override string? ChooseView(Simulation.Frame frame, Deterministic.EntityHandle entity)
        {
            Asked[entity] = Asked.GetValueOrDefault(entity) + 1;
            var name = base.ChooseView(frame, entity);
            return name == Presentation.ViewLibrary.Mine ? null : name;
        }
    }

    /// <summary>An entity without a view is asked once for the life of its handle, not again every frame, and stays undrawn.</summary>
    [Fact]
    public void AnEntityWithoutAViewIsAskedOnce()
    {
        var script = MatchScriptReader.ReadFile(Path.Combine(Repository.Content, "matches", "battle.json"));
        using var host = new Engine.Headless.HeadlessHost();
        using var reporter = MatchReporter.Begin(script, new ReportOptions(600, 0, false), TextWriter.Null);
        var context = Presentation.MatchViewContext.Of(host.Engine);
        context.Runner = reporter.Match.ViewRunner;
        NoMines synchroniser;
        using (host.Engine.MakeCurrent())
        {
            synchroniser = new Engine.GameObject("views").AddComponent<NoMines>();
            synchroniser.Views = new Presentation.ViewLibrary(script.Assets);
        }
        host.Engine.Hooks.Runner += () => { if (!reporter.IsDone) reporter.Step(); };
        while (!reporter.IsDone) host.Step();
        var frame = context.Game!.Frames.Predicted;
        var mines = synchroniser.Asked.Keys.Where(e => frame.Has<Simulation.GoldMine>(e)).ToList();
        Assert.NotEmpty(mines);
        Assert.All(mines, mine => Assert.Equal(1, synchroniser.Asked[mine]));
        Assert.All(mines, mine => Assert.False(synchroniser.ActiveViews.ContainsKey(mine)));
        Assert.Contains(synchroniser.ActiveViews.Keys, frame.Has<Simulation.TeamMember>);
    }
}

public sealed class ViewEventDispatcherTests
{
    private sealed class Owner : Engine.Behaviour;

    /// <summary>
    /// A view's subscription ends when the view is destroyed, with no unsubscribing of its own; one that asks for it
    /// is skipped while its owner is disabled and fires again once enabled; an owner that is no engine object lives on.
    /// </summary>
    [Fact]
    public void SubscriptionsEndWithTheirOwner()
    {
        using var host = new Engine.Headless.HeadlessHost();
        using var _ = host.Engine.MakeCurrent();
        var events = Presentation.ViewEventDispatcher.Create();
        var view = new Engine.GameObject("view").AddComponent<Owner>();
        var shown = new Engine.GameObject("shown").AddComponent<Owner>();
        var plain = new object();
        int viewCalls = 0, shownCalls = 0, plainCalls = 0;
        events.Subscribe<Simulation.EventOnGameOver>(view, _ => viewCalls++);
        events.Subscribe<Simulation.EventOnGameOver>(shown, _ => shownCalls++, onlyIfActiveAndEnabled: true);
        events.Subscribe<Simulation.EventOnGameOver>(plain, _ => plainCalls++);
        host.Step();
        events.Publish(new Simulation.EventOnGameOver());
        shown.enabled = false;
        Engine.EngineObject.DestroyImmediate(view.gameObject);
        events.Publish(new Simulation.EventOnGameOver());
        shown.enabled = true;
        events.Publish(new Simulation.EventOnGameOver());
        Assert.Equal((1, 2, 3), (viewCalls, shownCalls, plainCalls));
    }
}

public sealed class EffectsListenerMemoryTests
{
    private sealed class Listener : Presentation.BaseEffectsListener;

    /// <summary>
    /// An event raised again, or another with the same tick and content, plays once; other content plays; once the
    /// match-initialised channel is raised everything plays again; a listener made anew remembers nothing.
    /// </summary>
    [Fact]
    public void RepeatsAreSkippedUntilTheNextMatch()
    {
        using var host = new Engine.Headless.HeadlessHost();
        using var _ = host.Engine.MakeCurrent();
        var listener = new Engine.GameObject("listener").AddComponent<Listener>();
        var init = new Simulation.EventOnGameInit();
        Assert.False(listener.SeenBefore(init));
        Assert.True(listener.SeenBefore(init));
        Assert.True(listener.SeenBefore(new Simulation.EventOnGameInit()));
        Assert.False(listener.SeenBefore(new Simulation.EventOnGameOver()));
        Presentation.MatchInitialisedChannel.Instance.Raise();
        Assert.False(listener.SeenBefore(init));
        Assert.False(new Engine.GameObject("again").AddComponent<Listener>().SeenBefore(init));
    }
}

public sealed class SelectedStarTests
{
    [Theory]
    [InlineData(null, null)]
    [InlineData("", "")]
    [InlineData("abc", "abc")]
    [InlineData("Left", "")]
    [InlineData("Mira#0421", "Mira#")]
    [InlineData("Ondrel4821", "Ondrel")]
    public void TheShortNameDropsTheFourCharacterTag(string? name, string? shown) => Assert.Equal(shown, Presentation.DisplayNames.Short(name));

    /// <summary>
    /// When a player takes direct control of a unit, the star shows over that unit and no other, and it moves when
    /// control moves to another unit; taking control of a standing unit plays the control gesture.
    /// </summary>
    [Fact]
    public void TheStarFollowsTheControlledUnit()
    {
        var script = MatchScriptReader.ReadFile(Path.Combine(Repository.Content, "matches", "player-control.json"));
        using var host = new Engine.Headless.HeadlessHost();
        using var reporter = MatchReporter.Begin(script, new ReportOptions(1400, 0, false) { Match = new HeadlessOptions { ViewEvents = Presentation.ViewEventDispatcher.Create } }, TextWriter.Null);
        var context = Presentation.MatchViewContext.Of(host.Engine);
        context.Runner = reporter.Match.ViewRunner;
        var views = new Presentation.ViewLibrary(script.Assets);
        using (host.Engine.MakeCurrent())
        {
            Presentation.MapScenes.Register(host.Engine, script.Assets, views);
            host.Engine.Scenes.LoadSceneAsync(script.Assets.FindAsset<Deterministic.BattleMap>(script.RuntimeConfig.Map.Id)!.Scene, Engine.LoadSceneMode.Single);
        }
        host.Engine.Hooks.Runner += () => { if (!reporter.IsDone) reporter.Step(); };
        var starred = new List<string>();
        var gestures = 0;
        while (!reporter.IsDone)
        {
            host.Step();
            using var _ = host.Engine.MakeCurrent();
            var frame = context.Game!.Frames.Predicted;
            var shown = Presentation.VallorinEntityViewUpdater.AllUnits
                .Where(p => p.Value.GetComponent<Presentation.SelectedStar>() is { panelToEnable.activeSelf: true })
                .Select(p => p.Key).ToList();
            Assert.True(shown.Count <= 1, $"tick {frame.Number}: {shown.Count} stars");
            if (shown is [var unit])
            {
                Assert.True(frame.Has<Simulation.UserControl>(unit));
                // The player is called "Left": four characters, all of them taken for the tag.
                Assert.Equal("", Presentation.VallorinEntityViewUpdater.AllUnits[unit].GetComponent<Presentation.SelectedStar>()!.UsernameText);
                var card = script.Assets.FindAsset<Simulation.SlottableSpec>(frame.Get<Simulation.TeamMember>(unit).SlottableSpecRef.Id)!.Name;
                if (starred.LastOrDefault() != card) starred.Add(card);
            }
            foreach (var (entity, view) in Presentation.VallorinEntityViewUpdater.AllUnits)
                if (view.GetComponent<Presentation.UnitControlAnimationView>()?.CurrentAnimation != null) gestures++;
        }
        Assert.Equal(2, starred.Count);
        Assert.NotEqual(starred[0], starred[1]);
        Assert.True(gestures > 0, "taking control of a standing unit plays the gesture");
    }
}
