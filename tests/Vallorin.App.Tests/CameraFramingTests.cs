using Vallorin.Headless;
using Vallorin.Presentation;
using Vallorin.Tests.Shared;

namespace Vallorin.App.Tests;

public sealed class CameraFramingTests
{
    private const float Aspect = 16f / 9;

    /// <summary>
    /// Map from -100 to 100. Fronts close together: their middle, wide enough for both plus a margin. Too far apart
    /// for the widest lens: ahead of the army deeper into the field (the left one on a tie). One army: its front.
    /// The shot keeps 10 units inside the map, or the middle of a map narrower than that.
    /// </summary>
    [Theory]
    [InlineData(10f, 20f, -100f, 100f, 15f, 9f)]
    [InlineData(-20f, 20f, -100f, 100f, 0f, 24f)]
    [InlineData(-60f, 60f, -100f, 100f, -52.533f, 0f)]
    [InlineData(-80f, 30f, -100f, 100f, 22.533f, 0f)]
    [InlineData(5f, null, -100f, 100f, 5f, 0f)]
    [InlineData(null, -30f, -100f, 100f, -30f, 0f)]
    [InlineData(-99f, null, -100f, 100f, -90f, 0f)]
    [InlineData(null, 99f, -100f, 100f, 90f, 0f)]
    [InlineData(4f, null, -5f, 5f, 0f, 0f)]
    public void TheShotFramesTheFronts(float? left, float? right, float minX, float maxX, float x, float halfWidth)
    {
        var shot = DollyFollowsBattle.Shot(left, right, minX, maxX, Aspect);
        Assert.NotNull(shot);
        Assert.Equal(x, shot.Value.X, 0.01f);
        Assert.Equal(halfWidth, shot.Value.HalfWidth, 0.01f);
    }

    [Fact]
    public void NoArmyNoShot() => Assert.Null(DollyFollowsBattle.Shot(null, null, -100, 100, Aspect));

    [Theory]
    [InlineData(0f, MapScenes.DefaultOrthographicSize)]
    [InlineData(9f, MapScenes.DefaultOrthographicSize)]
    [InlineData(23.1f, 12.99375f)]
    [InlineData(200f, MapScenes.WidestOrthographicSize)]
    public void TheLensOpensWithinItsBounds(float halfWidth, float size) => Assert.Equal(size, DollyFollowsBattle.LensSize(halfWidth, Aspect), 0.001f);

    /// <summary>
    /// Opened on the battle when the armies first meet, the camera shows both sides' leading fighters at once, and a
    /// unit (about 1.6 world units) stands at least 40 pixels tall at 1280×720.
    /// </summary>
    [Fact]
    public void TheFirstFightIsInTheShot()
    {
        var script = MatchScriptReader.ReadFile(Path.Combine(Repository.Content, "matches", "battle.json"));
        using var host = new Engine.Headless.HeadlessHost(1280, 720);
        using var reporter = MatchReporter.Begin(script, new ReportOptions(11400, 0, false) { Match = new HeadlessOptions { ViewEvents = ViewEventDispatcher.Create } }, TextWriter.Null);
        while (reporter.Match.Tick < 11300) reporter.Step();
        var context = MatchViewContext.Of(host.Engine);
        context.Runner = reporter.Match.ViewRunner;
        using (host.Engine.MakeCurrent())
        {
            MapScenes.Register(host.Engine, script.Assets, new ViewLibrary(script.Assets));
            host.Engine.Scenes.LoadSceneAsync("Valley", Engine.LoadSceneMode.Single);
        }
        host.Engine.Hooks.Runner += () => { if (!reporter.IsDone) reporter.Step(); };
        host.Step(30);
        using var _ = host.Engine.MakeCurrent();
        var camera = Engine.Camera.main!;
        var frame = context.Game!.Frames.Predicted;
        var fronts = new Dictionary<Simulation.Side, float>();
        foreach (var (entity, view) in VallorinEntityViewUpdater.AllUnits)
        {
            if (!frame.TryGet<Simulation.TeamMember>(entity, out var member) || !Simulation.Systems.TeamSystem.IsMilitary(frame, entity)) continue;
            var x = view.transform.position.X;
            fronts[member.Side] = fronts.TryGetValue(member.Side, out var f) ? member.Side == Simulation.Side.Left ? MathF.Max(f, x) : MathF.Min(f, x) : x;
        }
        Assert.True(fronts.ContainsKey(Simulation.Side.Left) && fronts.ContainsKey(Simulation.Side.Right), "both armies have fighters");
        foreach (var x in fronts.Values)
            Assert.InRange(camera.WorldToViewportPoint(new System.Numerics.Vector3(x, 0, 0)).X, 0.02f, 0.98f);
        var pixelsPerUnit = 720 / (2 * camera.orthographicSize);
        Assert.True(1.6f * pixelsPerUnit >= 40, $"a unit is {1.6f * pixelsPerUnit:0} pixels tall");
    }
}
