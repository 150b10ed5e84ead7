/*
 * Boots the client on a headless engine and checks the first menu, its settings panel, the quit
 * dialog and a scene change. The constructor loads the test bank, registers the client, opens the
 * first scene and steps frames until the menu is usable, so a test can act at once. Tests click at
 * a control's position or press a key, step some frames, then read scene objects and shared
 * assets. xunit builds a new instance for each test, so each has its own host, disposed at the
 * end.
 */
using System.Numerics;
using Vallorin.Engine;
using Vallorin.Engine.Headless;
using Vallorin.Engine.UI;
using Vallorin.Menu;

namespace Vallorin.Client.Tests;

/// <summary>
/// xunit runs the test classes of one collection one after another, not in parallel.
/// </summary>
[Collection(MatchCollection.Name)]
public sealed class ClientBootTests : IDisposable
{
    /// <summary>
    /// With a load latency set, a requested scene is not there at once, so the code below waits
    /// with StepUntil instead of counting frames.
    /// </summary>
    private readonly HeadlessHost _host = new(options: new EngineOptions { LoadLatencyFrames = 3 });

    public ClientBootTests()
    {
        TestBank.Load(_host.Engine);
        ClientBoot.Register(_host.Engine);
        ClientBoot.OpenFirstScene(_host.Engine);
        // Both conditions are needed: the managers scene and the menu load separately, and the
        // play button shows that the menu has been built. If StepUntil gives up, it returns false
        // and the constructor fails before any test body runs.
        Assert.True(_host.StepUntil(() => SceneManager.GetSceneByName(ManagersScene.Name) is { IsLoaded: true } && Control(MainMenuScene.PlayButton) is not null));
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Gives null both when the object is missing and when it has no Button, so it can be polled
    /// while the scene is still loading.
    /// </summary>
    private static Button? Control(string name) => GameObject.Find(name)?.GetComponent<Button>();

    /// <summary>
    /// Clicks a point on the screen rather than calling the button's action, so the press takes the
    /// same path as a pointer. A missing control throws here.
    /// </summary>
    private void Click(string name) => _host.Click(Control(name)!.rectTransform!.WorldRect.center);

    private static Camera MenuCamera() => GameObject.Find(MenuBackdrop.CameraName)!.GetComponent<Camera>()!;

    [Fact]
    public void The_first_menu_opens_active_with_its_services_its_controls_and_its_camera_on_the_home_view()
    {
        Assert.Equal(ClientBoot.FirstScene, SceneManager.ActiveScene.Name);
        Assert.Null(SceneManager.GetSceneByName("Untitled"));
        foreach (var name in new[] { MainMenuScene.PlayButton, MainMenuScene.SettingsButton, MainMenuScene.AboutButton, MainMenuScene.QuitButton })
            Assert.True(Control(name) is { interactable: true, gameObject.activeInHierarchy: true }, name);
        // The account screen and the version notice come with the online side only.
        Assert.Null(GameObject.Find(MainMenuScene.AccountButton));
        // Compared exactly, since the camera starts on the home view; after a move the tests below
        // allow 0.01.
        Assert.Equal(MenuPresentationAssets.Get(MenuPresentationAssets.Home)!.cameraPosition, MenuCamera().transform.position);
        Assert.False(ShellAssets.Current.isLoadingScene.Value);
    }

    [Fact]
    public void Clicking_settings_opens_its_panel_hides_the_menu_layers_and_moves_the_camera_and_back_returns()
    {
        // Both layers are fetched before the click, so the checks later read the same objects even
        // while they are hidden.
        var main = GameObject.Find(MainMenuScene.MainCanvas)!.GetComponent<Canvas>()!;
        var social = GameObject.Find(MainMenuScene.SocialCanvas)!;
        var settings = MenuPresentationAssets.Get(MenuPresentationAssets.Settings)!;

        Click(MainMenuScene.SettingsButton);
        // Four seconds leave the camera time to arrive; the position check below would fail in
        // mid-move.
        _host.StepSeconds(4);

        Assert.True(GameObject.Find(MainMenuScene.SettingsPanel) is { activeInHierarchy: true });
        // The two layers are hidden in different ways: the main canvas has its component disabled,
        // while the social object is switched off as a whole.
        Assert.False(main.enabled);
        Assert.False(social.activeSelf);
        Assert.True(Vector3.Distance(settings.cameraPosition, MenuCamera().transform.position) < 0.01f);

        _host.PressKey(KeyCode.Escape);
        _host.StepSeconds(4);
        Assert.Null(GameObject.Find(MainMenuScene.SettingsPanel));
        Assert.True(main.enabled);
        Assert.True(social.activeSelf);
        Assert.True(Vector3.Distance(MenuPresentationAssets.Get(MenuPresentationAssets.Home)!.cameraPosition, MenuCamera().transform.position) < 0.01f);
    }

    [Fact]
    public void The_sound_setting_follows_its_check_box_and_is_kept_in_the_profile()
    {
        Click(MainMenuScene.SettingsButton);
        _host.Step();
        var sound = GameObject.Find(MainMenuScene.SoundToggle)!.GetComponent<Toggle>()!;
        Assert.True(sound.isOn);

        _host.Click(sound.rectTransform!.WorldRect.center);

        Assert.False(MenuAssets.Current.isSoundEnabled.Value);
        // The fallback of 1 matters: if nothing had been stored, GetInt would return 1 and the
        // check would fail, so 0 proves that the value was written.
        Assert.Equal(0, Framework.Save.SaveData.GetInt(MenuAssets.Current.isSoundEnabled.PersistentKey(), 1));
    }

    [Fact]
    public void Quit_asks_first_and_only_yes_ends_the_game()
    {
        Click(MainMenuScene.QuitButton);
        _host.Step();
        var dialog = Assert.Single(EngineObject.FindObjectsOfType<MenuWithChoice>());
        Assert.Equal(MainMenuScene.QuitQuestion, dialog.text!.text);

        _host.Click(dialog.leftButton!.rectTransform!.WorldRect.center);
        // No extra frame is stepped here, so the dialog must be gone by the time Click returns.
        Assert.Empty(EngineObject.FindObjectsOfType<MenuWithChoice>());
        Assert.False(_host.Engine.QuitRequested);

        Click(MainMenuScene.QuitButton);
        _host.Step();
        // Single also shows that the second press of quit opened one new dialog and that none is
        // left from the first.
        _host.Click(EngineObject.FindObjectsOfType<MenuWithChoice>().Single().rightButton!.rectTransform!.WorldRect.center);
        Assert.True(_host.Engine.QuitRequested);
    }

    /// <summary>The channel the account button and every scene button raise.</summary>
    private static void ChangeScene() => ShellAssets.Current.onSceneLoadRequest.Raise(MainMenuScene.Name);

    [Fact]
    public void A_scene_change_happens_under_the_loading_screen_and_keeps_the_services()
    {
        var before = SceneManager.ActiveScene;

        ChangeScene();
        _host.Step();
        Assert.Single(EngineObject.FindObjectsOfType<LoadingScreen>());

        Assert.True(_host.StepUntil(() => EngineObject.FindObjectsOfType<LoadingScreen>().Length == 0));
        // The scene has the same name before and after the change, so the name alone proves
        // nothing; the old scene turning invalid and the new one being another object do.
        Assert.False(before.IsValid);
        Assert.Equal(ClientBoot.FirstScene, SceneManager.ActiveScene.Name);
        Assert.NotSame(before, SceneManager.ActiveScene);
        Assert.True(SceneManager.GetSceneByName(ManagersScene.Name)!.IsLoaded);
        Assert.NotNull(Control(MainMenuScene.PlayButton));
        // Any entry above a plain message, such as a warning raised while scenes are swapped,
        // fails the test.
        Assert.DoesNotContain(_host.Engine.Log.Entries, e => e.Level != LogLevel.Message);
    }

    [Fact]
    public void The_loading_screen_listens_only_while_its_camera_is_the_only_one()
    {
        // The menu's own camera is taken out, as a scene without one would be.
        MenuCamera().enabled = false;
        ChangeScene();
        _host.Step(2);
        var overlay = Assert.Single(EngineObject.FindObjectsOfType<LoadingOverlayAudioListener>());
        Assert.True(overlay.IsListening);

        var sceneCamera = new GameObject("SceneCamera").AddComponent<Camera>();
        _host.Step();
        // One frame after a second camera appears the overlay must have stopped listening.
        Assert.False(overlay.IsListening);

        // Destroys the Camera component only, not its object, so it is the loss of the camera that
        // makes the overlay listen again.
        EngineObject.Destroy(sceneCamera);
        _host.Step(2);
        Assert.True(overlay.IsListening);
    }
}
