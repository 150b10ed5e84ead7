using Vallorin.Engine;
using Vallorin.Engine.Cameras;
using Vallorin.Hud;
using Vallorin.Simulation;

namespace Vallorin.Client.Tests.Hud;

/// <summary>The map scene's shots in a local match, and the rules that choose between them and hide what the fog covers.</summary>
[Collection(MatchCollection.Name)]
public sealed class CameraRigTests
{
    [Fact]
    public void The_intro_shot_holds_until_the_start_and_the_battlefield_shot_takes_over()
    {
        using var session = new SessionHost();
        session.StartLocalMatch();
        VirtualCamera Shot(string name) => EngineObject.FindObjectsOfType<VirtualCamera>().Single(c => c.gameObject.name == name);
        Assert.True(session.Host.StepUntil(() => EngineObject.FindObjectsOfType<VirtualCamera>().Any(c => c.gameObject.name == CameraRig.IntroShot), 600));
        session.Host.Step(2);
        var brain = Camera.main!.GetComponent<CameraBrain>()!;
        Assert.Same(Shot(CameraRig.IntroShot), brain.ActiveVirtualCamera);
        Assert.True(session.Host.StepUntil(() => session.Assets.gameLoadingData.IsGameStarted.Value, 1200));
        session.Host.Step(3);
        Assert.Equal(0, Shot(CameraRig.IntroShot).Priority);
        Assert.Same(VirtualCamera.FindWithTag(Presentation.MapScenes.MainVirtualCameraTag), brain.ActiveVirtualCamera);
        Assert.Equal(CameraPriority.Resting, Shot(CameraRig.GameOverShot).Priority);
        Assert.Equal(CameraPriority.Resting, Shot(CameraRig.ControlShot).Priority);
    }

    [Theory]
    [InlineData(2.74f, CameraPriority.Resting)]
    [InlineData(2.76f, CameraPriority.Top)]
    public void The_game_over_shot_waits_before_it_zooms(float seconds, int priority) =>
        Assert.Equal(priority, PriorityDuringGameOver.Priority(seconds, PriorityDuringGameOver.DefaultWait, CameraPriority.Top));

    [Theory]
    [InlineData(-40f, -29f)]
    [InlineData(40f, 29f)]
    [InlineData(4f, 0f)] // a base near the middle: the shot stops at the middle, never past it
    [InlineData(0f, 0f)]
    public void The_game_over_shot_stands_beside_the_fallen_base_towards_the_middle(float baseX, float shotX) =>
        Assert.Equal(shotX, FollowFallenBase.Framed(baseX));

    [Theory]
    [InlineData(96, 2.4f, 20)] // a wide window shows the whole field
    [InlineData(96, 2.0f, 23)] // the largest size reaches the sky's top: a narrower one shows what it can
    [InlineData(96, 1.6f, 23)]
    [InlineData(96, 0, 23)] // no window yet
    public void The_intro_shows_the_whole_field_as_far_as_the_sky_allows(float width, float aspect, float size) =>
        Assert.Equal(size, FitWholeWidth.SizeFor(width, aspect, CameraRig.IntroLargestSize), 3);

    [Fact]
    public void The_intro_gives_way_at_the_start() =>
        Assert.Equal((CameraPriority.Top, 0), (IntroCameraPriorityView.Priority(false, CameraPriority.Top), IntroCameraPriorityView.Priority(true, CameraPriority.Top)));

    [Theory]
    [InlineData(0.5f, true, "Right", "Left", false, false)] // an enemy in the fog
    [InlineData(0.5f, true, "Right", "Left", true, true)] // revealed by the simulation
    [InlineData(0.5f, false, "Right", "Left", false, true)] // the level has no fog
    [InlineData(0.5f, true, "Right", "Spectator", false, true)] // a spectator sees everything on screen
    [InlineData(0.5f, true, "Left", "Left", false, true)] // one's own
    [InlineData(1.3f, false, "Left", "Left", true, false)] // well off screen, whatever its side
    [InlineData(1.2f, false, "Left", "Left", false, true)]
    [InlineData(-0.3f, false, "Left", "Left", false, false)]
    public void An_entity_shows_on_screen_unless_it_is_an_unrevealed_enemy_in_the_fog(float viewportX, bool fog, string side, string local, bool revealed, bool shown) =>
        Assert.Equal(shown, FogOfWarView.IsShown(viewportX, fog, Enum.Parse<Side>(side), Enum.Parse<Side>(local), revealed));

    [Fact]
    public void The_fog_starts_behind_the_vision_edge_and_the_lens_fits_between_the_window_shapes()
    {
        Assert.Equal((7f, 13f), (FogOfWar.StartX(10, Side.Left, 3), FogOfWar.StartX(10, Side.Right, 3)));
        static float Share(float aspect) => CameraPerspectiveScaler.AspectShare(aspect, CameraRig.NarrowAspect, CameraRig.WideAspect);
        Assert.Equal((0f, 1f, 1f), (Share(1.5f), Share(2.4f), Share(3f)));
        Assert.Equal(0.5f, Share(2f), 4);
    }
}
