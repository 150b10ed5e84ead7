/*
 * Checks how a loading screen appears, fades and goes, and how a back button answers a tap and the
 * Escape key. The constructor wires a manager to the show channel and the screen prefab and steps
 * one frame, after which a raised show event yields a screen. The tests then raise the show and
 * hide channels, let time pass and look up the screens that exist in the engine.
 */
using Vallorin.Engine;
using Vallorin.Engine.Headless;
using Vallorin.Engine.UI;
using Vallorin.Framework.DataAssets.EventChannels;
using Vallorin.Menu;

namespace Vallorin.Client.Tests;

public sealed class LoadingScreenTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly ShellAssets _assets;

    public LoadingScreenTests()
    {
        ShellTemplates.RegisterResources(_host.Engine);
        _assets = ShellAssets.Current;
        var manager = new GameObject("Screens").AddComponent<LoadingScreenManager>();
        manager.showLoadingScreen = _assets.showLoadingScreen;
        manager.loadingScreenPrefab = ShellTemplates.Current.LoadingScreen;
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    private static LoadingScreen[] Screens() => EngineObject.FindObjectsOfType<LoadingScreen>();

    /// <summary>
    /// Fails unless exactly one screen exists, so it is of use only while a single screen is
    /// expected.
    /// </summary>
    private static float Alpha() => Assert.Single(Screens()).canvasGroup!.alpha;

    [Fact]
    public void A_screen_fades_in_stays_for_the_hide_delay_fades_out_and_goes()
    {
        _assets.showLoadingScreen.Raise();
        _host.Step();
        var screen = Assert.Single(Screens());
        // A persistent scene is not unloaded with the others, so the screen can outlast a scene
        // change.
        Assert.True(screen.gameObject.scene.IsPersistent);
        Assert.True(screen.panel!.activeSelf);
        Assert.InRange(Alpha(), 0f, 0.5f);
        _host.StepSeconds(0.2);
        Assert.Equal(1f, Alpha());

        _assets.hideLoadingScreen.Raise();
        // At 0.1 s after the hide the delay still holds the screen opaque. At 0.22 s the fade has
        // begun, and by 0.42 s the object is gone.
        _host.StepSeconds(0.1);
        Assert.Equal(1f, Alpha());
        _host.StepSeconds(0.12);
        Assert.InRange(Alpha(), 0f, 0.99f);
        _host.StepSeconds(0.2);

        Assert.Empty(Screens());
        Assert.True(_host.Engine.Log.Contains(LogLevel.Message, "Hide loading screen"));
    }

    [Fact]
    public void One_hide_removes_every_screen()
    {
        _assets.showLoadingScreen.Raise();
        // Two raises give two separate screens; the second does not reuse the first.
        _assets.showLoadingScreen.Raise();
        _host.Step();
        Assert.Equal(2, Screens().Length);

        _assets.hideLoadingScreen.Raise();
        _host.StepSeconds(0.5);

        Assert.Empty(Screens());
    }

    [Fact]
    public void The_screen_stays_while_the_scene_is_loading()
    {
        _assets.isLoadingScene.Value = true;
        _assets.showLoadingScreen.Raise();
        _host.Step();
        _assets.hideLoadingScreen.Raise();

        // Far longer than the 0.42 s in which a hide otherwise completes, so only the loading flag
        // can be holding the screen.
        _host.StepSeconds(2);
        Assert.Equal(1f, Alpha());

        // No second hide is raised: the earlier one was kept waiting and takes effect once the
        // flag clears.
        _assets.isLoadingScene.Value = false;
        _host.StepSeconds(0.4);
        Assert.Empty(Screens());
    }

    [Fact]
    public void A_hide_with_no_screen_does_nothing() => _assets.hideLoadingScreen.Raise();

    [Fact]
    public void A_back_button_requests_its_scene_on_escape_as_a_tap_does()
    {
        var requests = new List<string>();
        var sounds = new List<string?>();
        var channel = new StringEventChannel();
        channel.Register(requests.Add);
        _assets.uiAudio.Register(e => sounds.Add(e.soundEvent));
        var canvas = UiBuilder.CreateCanvas("Canvas");
        var button = UiBuilder.CreateButton("Back", canvas.transform, "Back");
        var goTo = button.gameObject.AddComponent<GotoSceneButton>();
        goTo.sceneName = "MainMenu";
        goTo.onRequestLoadSceneName = channel;
        goTo.audioCue = _assets.clickCue;
        goTo.isBackButton = true;
        _host.Step();

        button.Press();
        _host.PressKey(KeyCode.Escape);

        // One entry comes from the tap and one from Escape; a path that fired twice or not at all
        // would change the count.
        Assert.Equal(["MainMenu", "MainMenu"], requests);
        Assert.Equal([ShellAssets.ClickEvent, ShellAssets.ClickEvent], sounds);
    }
}
