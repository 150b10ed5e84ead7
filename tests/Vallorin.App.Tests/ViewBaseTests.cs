using Vallorin.Deterministic;
using Vallorin.Engine;
using Vallorin.Engine.Skeleton;
using Vallorin.Headless;
using Vallorin.Presentation;
using Vallorin.Simulation;
using Vallorin.Tests.Shared;

namespace Vallorin.App.Tests;

/// <summary>
/// A shipped match (the battle unless named) on its map scene on the headless backend, fast-forwarded to
/// <paramref name="tick"/> before the first frame, and played to <paramref name="ticks"/> (the match file's own when not given).
/// </summary>
internal sealed class DrawnBattle : IDisposable
{
    private readonly MatchReporter _reporter;

    public DrawnBattle(int tick, int? ticks = null, string match = "battle.json")
    {
        var script = MatchScriptReader.ReadFile(Path.Combine(Repository.Content, "matches", match));
        Host = new Engine.Headless.HeadlessHost();
        _reporter = MatchReporter.Begin(script, new ReportOptions(ticks ?? script.Ticks, 0, false) { Match = new HeadlessOptions { ViewEvents = ViewEventDispatcher.Create } }, TextWriter.Null);
        while (_reporter.Match.Tick < tick) _reporter.Step();
        Context = MatchViewContext.Of(Host.Engine);
        Context.Runner = _reporter.Match.ViewRunner;
        using (Host.Engine.MakeCurrent())
        {
            MapScenes.Register(Host.Engine, script.Assets, new ViewLibrary(script.Assets));
            Host.Engine.Scenes.LoadSceneAsync("Valley", LoadSceneMode.Single);
        }
        Host.Engine.Hooks.Runner += () => { if (!_reporter.IsDone) _reporter.Step(); };
    }

    public Engine.Headless.HeadlessHost Host { get; }

    public MatchViewContext Context { get; }

    public Frame Predicted => Context.Game!.Frames.Predicted;

    public bool IsDone => _reporter.IsDone;

    /// <summary>The visual objects of that view name, with their entities.</summary>
    public IEnumerable<(EntityHandle Entity, EntityView View)> Views(string name) =>
        VallorinEntityViewUpdater.AllUnits.Where(p => p.Value.ViewName == name).Select(p => (p.Key, p.Value));

    public void Dispose()
    {
        _reporter.Dispose();
        Host.Dispose();
    }
}

public sealed class ViewBaseTests
{
    private sealed class HealthProbe : ComponentChildView<Health>
    {
        public int Setups;
        public int Updates;
        public int Missing;
        public EntityHandle BoundAtSetup;

        protected override void Setup()
        {
            Setups++;
            BoundAtSetup = EntityRef;
        }

        protected override void ComponentUpdate(Health component) => Updates++;

        protected override void NoComponentUpdate() => Missing++;
    }

    private sealed class SideProbe : SideView
    {
        public int Evaluations;

        public override void UpdateWithSideSet() => Evaluations++;
    }

    /// <summary>
    /// A child view deep under a unit's visual object binds to that unit once and is handed its health every frame
    /// while the unit lives; one under no entity hears only that there is none; after the unit is gone, none again.
    /// </summary>
    [Fact]
    public void AComponentChildViewIsHandedItsEntitysComponent()
    {
        using var battle = new DrawnBattle(11250, 12500);
        battle.Host.Step(2);
        using var _ = battle.Host.Engine.MakeCurrent();
        var (unit, view) = VallorinEntityViewUpdater.AllUnits.First(p => battle.Predicted.Has<Health>(p.Key) && battle.Predicted.Has<TeamMember>(p.Key));
        var middle = new GameObject("bar");
        middle.transform.SetParent(view.transform, false);
        var deep = new GameObject("fill");
        deep.transform.SetParent(middle.transform, false);
        var probe = deep.AddComponent<HealthProbe>();
        var loose = new GameObject("loose").AddComponent<HealthProbe>();
        battle.Host.Step(10);
        Assert.Equal((1, unit), (probe.Setups, probe.BoundAtSetup));
        Assert.Equal(10, probe.Updates);
        Assert.Equal((0, 0, 10), (loose.Setups, loose.Updates, loose.Missing));
    }

    /// <summary>
    /// Made during a match, a side view evaluates itself at once; with a fixed side and team index it stands for
    /// that team and ignores the local one; under a unit it stands for the unit's team; a spectator's view under no
    /// entity stands for no team.
    /// </summary>
    [Fact]
    public void ASideViewStandsForItsTeam()
    {
        using var battle = new DrawnBattle(600, 700);
        battle.Host.Step(2);
        using var _ = battle.Host.Engine.MakeCurrent();
        var frame = battle.Predicted;
        var right = new GameObject("right").AddComponent<SideProbe>();
        right.overrideSide = Side.Right;
        var (unit, unitView) = VallorinEntityViewUpdater.AllUnits.First(p => frame.TryGet<TeamMember>(p.Key, out var m) && m.Side == Side.Left);
        var child = new GameObject("mark");
        child.transform.SetParent(unitView.transform, false);
        var underUnit = child.AddComponent<SideProbe>();
        var local = new GameObject("local").AddComponent<SideProbe>();
        Assert.Equal((1, 1, 1), (right.Evaluations, underUnit.Evaluations, local.Evaluations));
        Assert.Equal(Side.Right, right.GetTeam().Team.Side);
        Assert.Equal(0, right.GetTeam().Team.Index);
        Assert.All(right.GetTeams(), t => Assert.Equal(Side.Right, t.Team.Side));
        Assert.Equal(frame.Get<TeamMember>(unit).Team, underUnit.GetTeam().Entity);
        Assert.Equal(default, local.GetTeam().Entity);
        right.teamIndex = 5;
        Assert.Equal(default, right.GetTeam().Entity);
    }

    private static SkeletonComponent Figure()
    {
        var rig = SkeletonJson.Read("""
            { "$type": "SkeletonData", "$guid": "77", "name": "dressed", "bones": [ { "name": "root" } ],
              "slots": [ { "name": "helm", "bone": "root", "attachment": "cap" }, { "name": "weapon", "bone": "root", "attachment": "stick" } ],
              "skins": [ { "name": "default", "attachments": [
                { "slot": "helm", "name": "cap", "type": "circle", "radius": 3 }, { "slot": "helm", "name": "crown", "type": "circle", "radius": 4 },
                { "slot": "helm", "name": "hood", "type": "circle", "radius": 5 }, { "slot": "weapon", "name": "stick", "type": "circle", "radius": 1 },
                { "slot": "weapon", "name": "sword", "type": "circle", "radius": 2 } ] } ] }
            """, "inline");
        var skeleton = new GameObject("unit").AddComponent<SkeletonComponent>();
        skeleton.Initialize(rig);
        return skeleton;
    }

    private static AttachmentSpec Spec(string slot, string attachment) => new() { Slot = slot, Attachment = attachment };

    /// <summary>
    /// Attachments go on in list order, so a later entry wins its slot; a slot the list does not name keeps what it
    /// shows; a name the rig lacks is logged and skipped, and the rest still go on.
    /// </summary>
    [Fact]
    public void AttachmentsGoOnInOrderAndAMissingOneIsSkipped()
    {
        using var host = new Engine.Headless.HeadlessHost();
        using var _ = host.Engine.MakeCurrent();
        var skeleton = Figure();
        var view = skeleton.gameObject.AddComponent<AttachmentView>();
        using var log = Log.Capture();
        view.SetAttachments([Spec("helm", "crown"), null, Spec("helm", "wings"), Spec("helm", "hood")]);
        Assert.Equal("hood", skeleton.Skeleton.FindSlot("helm")!.Attachment!.Name);
        Assert.Equal("stick", skeleton.Skeleton.FindSlot("weapon")!.Attachment!.Name);
        Assert.Equal([new LogLine(Deterministic.LogLevel.Info, "Unable to set attachment: wings")], log.Lines);
        view.SetAttachments([Spec("weapon", "sword"), Spec("shield", "round")]);
        Assert.Equal(("hood", "sword"), (skeleton.Skeleton.FindSlot("helm")!.Attachment!.Name, skeleton.Skeleton.FindSlot("weapon")!.Attachment!.Name));
        Assert.Equal("Unable to set attachment: round", log.Lines[^1].Message);
    }
}
