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
