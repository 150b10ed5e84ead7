using Vallorin.Engine;
using Vallorin.Engine.Headless;
using Vallorin.Engine.UI;
using Vallorin.Menu;

namespace Vallorin.Client.Tests;

[Collection(MatchCollection.Name)]
public sealed class ClientBootTests : IDisposable
{
    private readonly HeadlessHost _host = new(options: new EngineOptions { LoadLatencyFrames = 3 });

    public ClientBootTests()
    {
        TestBank.Load(_host.Engine);
        ClientBoot.Register(_host.Engine);
        ClientBoot.OpenFirstScene(_host.Engine);
        Assert.True(_host.StepUntil(() => SceneManager.GetSceneByName(ManagersScene.Name) is { IsLoaded: true } && Cards().Length == 3));
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    private static Button[] Cards() =>
        EngineObject.FindObjectsOfType<MenuEntryList>().SelectMany(l => l.cardParent!.GetComponentsInChildren<Button>()).ToArray();

    private static string[] ToastTexts() => [.. EngineObject.FindObjectsOfType<NotificationPopup>().Select(p => p.text!.text)];

    [Fact]
    public void The_first_menu_opens_active_with_its_services_and_one_card_per_entry()
    {
        Assert.Equal(ClientBoot.FirstScene, SceneManager.ActiveScene.Name);
        Assert.Null(SceneManager.GetSceneByName("Untitled"));
        Assert.Equal(["Show a notification", "Ask a question", "Reload the menu"], Cards().Select(c => c.GetComponentInChildren<Text>()!.text));
        Assert.False(ShellAssets.Current.isLoadingScene.Value);
    }

    [Fact]
    public void Clicking_the_first_card_shows_a_notification()
    {
        _host.Click(Cards()[0].rectTransform!.WorldRect.center);

        Assert.Equal([MainMenuScene.NotificationText], ToastTexts());
    }

    [Fact]
    public void Answering_the_question_with_yes_shows_another_notification()
    {
        Cards()[1].Press();
        _host.Step();
        var dialog = Assert.Single(EngineObject.FindObjectsOfType<MenuWithChoice>());
        Assert.Equal(MainMenuScene.QuestionText, dialog.text!.text);

        _host.Click(dialog.rightButton!.rectTransform!.WorldRect.center);

        Assert.Empty(EngineObject.FindObjectsOfType<MenuWithChoice>());
        Assert.Equal([MainMenuScene.AnswerText], ToastTexts());
    }

    [Fact]
    public void Reloading_changes_scene_under_the_loading_screen()
    {
        var before = SceneManager.ActiveScene;

        Cards()[2].Press();
        _host.Step();
        Assert.Single(EngineObject.FindObjectsOfType<LoadingScreen>());

        Assert.True(_host.StepUntil(() => EngineObject.FindObjectsOfType<LoadingScreen>().Length == 0));
        Assert.False(before.IsValid);
        Assert.Equal(ClientBoot.FirstScene, SceneManager.ActiveScene.Name);
        Assert.NotSame(before, SceneManager.ActiveScene);
        Assert.True(SceneManager.GetSceneByName(ManagersScene.Name)!.IsLoaded);
        Assert.Equal(3, Cards().Length);
        Assert.DoesNotContain(_host.Engine.Log.Entries, e => e.Level != LogLevel.Message);
    }

    [Fact]
    public void The_loading_screen_listens_only_while_its_camera_is_the_only_one()
    {
        Cards()[2].Press();
        _host.Step(2);
        var overlay = Assert.Single(EngineObject.FindObjectsOfType<LoadingOverlayAudioListener>());
        Assert.True(overlay.IsListening);

        var sceneCamera = new GameObject("SceneCamera").AddComponent<Camera>();
        _host.Step();
        Assert.False(overlay.IsListening);

        EngineObject.Destroy(sceneCamera);
        _host.Step(2);
        Assert.True(overlay.IsListening);
    }
}
