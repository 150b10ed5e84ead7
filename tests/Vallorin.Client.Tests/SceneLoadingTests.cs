/*
 * Exercises scene changes on a headless host: by name and by content reference through
 * SceneLoadingManager, extra scenes through SceneDependencyLoader, and the menu bookmark. The
 * constructor registers small scenes and wires the manager to event channels whose listeners
 * append to one shared list, so a test can check both which events fired and in what order.
 * Loading is asynchronous, so after a request the host must be stepped before results are read.
 */
using Vallorin.Engine;
using Vallorin.Engine.Headless;
using Vallorin.Framework.DataAssets.EventChannels;
using Vallorin.Framework.DataAssets.Variables;
using Vallorin.Scenes;

namespace Vallorin.Client.Tests;

public sealed class SceneLoadingTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    /// <summary>
    /// Shared log of loading events in firing order; each test gets a fresh list.
    /// </summary>
    private readonly List<string> _events = [];
    private readonly StringEventChannel _requests = new();
    private readonly AssetRefEventChannel _byReference = new();
    private readonly SceneLoadingManager _manager;

    public SceneLoadingTests()
    {
        // Each scene holds one named root object, enough to load and unload without real content.
        foreach (var name in new[] { "A", "B", "Lobby", "Shared", "Keep", "Other" })
            _host.Engine.Scenes.Register(name, _ => new GameObject(name + "Root"));
        var show = new VoidEventChannel();
        var hide = new VoidEventChannel();
        var completed = new VoidEventChannel();
        show.Register(() => _events.Add("show"));
        // Records the active scene at the moment of hiding, which proves that the new scene was
        // already active when the screen was uncovered.
        hide.Register(() => _events.Add($"hide active={SceneManager.ActiveScene.Name}"));
        completed.Register(() => _events.Add("completed"));

        var services = new GameObject("Services");
        // Changes unload the old scene, and the manager must outlive it to finish the job.
        EngineObject.DontDestroyOnLoad(services);
        _manager = services.AddComponent<SceneLoadingManager>();
        _manager.onSceneLoadRequest = _requests;
        _manager.onContentSceneLoadRequest = _byReference;
        _manager.showLoadingScreen = show;
        _manager.hideLoadingScreen = hide;
        _manager.onSceneChangeCompleted = completed;
        // Lets the manager start with its fields assigned before any test raises a request.
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// False both for a scene that is unknown to the manager, where the lookup gives null, and for
    /// one still loading.
    /// </summary>
    private static bool Loaded(string name) => SceneManager.GetSceneByName(name) is { IsLoaded: true };

    [Fact]
    public void A_change_loads_the_new_scene_unloads_the_old_one_and_makes_the_new_one_active()
    {
        // Kept so that the test can later see this handle turn invalid, the sign that its scene
        // was unloaded.
        var previous = SceneManager.ActiveScene;

        _requests.Raise("A");
        Assert.True(_host.StepUntil(() => !_manager.IsBusy));

        Assert.Equal("A", SceneManager.ActiveScene.Name);
        Assert.False(previous.IsValid);
        Assert.Equal(["show", "hide active=A", "completed"], _events);
        Assert.True(_host.Engine.Log.Contains(LogLevel.Message, "Load scene: A"));
        Assert.True(_host.Engine.Log.Contains(LogLevel.Message, "Unload last active scene: Untitled"));
    }

    [Fact]
    public void A_request_during_a_change_is_dropped_and_a_later_one_is_served()
    {
        _requests.Raise("A");
        // No step separates the two requests, so the second arrives while the first is in
        // progress. It is dropped, not queued: B is still absent once the manager is idle.
        _requests.Raise("B");
        _host.StepUntil(() => !_manager.IsBusy);
        Assert.Null(SceneManager.GetSceneByName("B"));

        _requests.Raise("B");
        _host.StepUntil(() => !_manager.IsBusy);

        Assert.Equal("B", SceneManager.ActiveScene.Name);
        Assert.False(Loaded("A"));
    }

    [Fact]
    public void A_request_for_an_unknown_scene_is_refused_and_keeps_the_scene_on_screen()
    {
        // A scene can become active only once loaded, hence the completion callback.
        SceneManager.LoadSceneAsync("A").Completed += _ => SceneManager.SetActiveScene(SceneManager.GetSceneByName("A")!);
        _host.Step();

        _requests.Raise("Missing");
        _host.Step(5);

        Assert.False(_manager.IsBusy);
        Assert.Equal("A", SceneManager.ActiveScene.Name);
        // The name is checked before the loading screen is shown, so a bad request causes no
        // flicker and the manager does not stay busy.
        Assert.Empty(_events);
        Assert.True(_host.Engine.Log.Contains(LogLevel.Error, "'Missing' is not a known scene"));
    }

    [Fact]
    public void A_change_by_reference_replaces_every_scene_and_a_surviving_manager_goes_idle()
    {
        _manager.loadingAnimationTime = 0.5f;
        // Adds a second scene beside the starting one, so that the change has more than the active
        // scene to replace.
        SceneManager.LoadSceneAsync("A");
        _host.Step(2);

        _byReference.Raise(new RemoteSceneReference("B"));
        // At half a second the animation time is only just up and B is not yet loaded; 0.2 seconds
        // more is enough to finish.
        _host.StepSeconds(0.5);
        Assert.True(_manager.IsBusy);
        Assert.False(Loaded("B"));
        _host.StepSeconds(0.2);

        Assert.False(_manager.IsBusy);
        Assert.Equal(["B"], Enumerable.Range(0, SceneManager.SceneCount).Select(i => SceneManager.GetSceneAt(i).Name));
        Assert.Equal("B", SceneManager.ActiveScene.Name);
        // This route shows the loading screen but raises neither the hide nor the completed event.
        Assert.Equal(["show"], _events);
        Assert.True(_host.Engine.Log.Contains(LogLevel.Message, "Load scene from content: B"));
    }

    [Fact]
    public void Activation_waits_for_the_loading_animation_in_unscaled_time_even_when_paused()
    {
        _manager.loadingAnimationTime = 1f;
        // Stops scaled time, so a wait measured in it would never end.
        Time.timeScale = 0;
        var previous = SceneManager.ActiveScene;

        _requests.Raise("A");
        // After 1.05 seconds the old scene is still in place, and by 1.25 the new one has replaced
        // it.
        _host.StepSeconds(1.05);
        Assert.False(Loaded("A"));
        Assert.True(previous.IsValid);

        _host.StepSeconds(0.2);
        Assert.True(Loaded("A"));
        Assert.False(previous.IsValid);
        _host.StepUntil(() => !_manager.IsBusy);
        Assert.Equal("A", SceneManager.ActiveScene.Name);
    }

    [Fact]
    public void Dependencies_are_loaded_and_foreign_scenes_unloaded_except_the_untouchable_ones()
    {
        var isLoading = new BoolVariable { name = "isLoading" };
        var loadingStates = new List<bool>();
        isLoading.OnChanged += () => loadingStates.Add(isLoading.Value);
        SceneManager.LoadSceneAsync("Keep");
        SceneManager.LoadSceneAsync("Other");
        // The loader is built and configured while Primary loads, so its work begins as a result
        // of that load.
        _host.Engine.Scenes.Register("Primary", _ =>
        {
            var loader = new GameObject("Dependencies").AddComponent<SceneDependencyLoader>();
            loader.scenes = ["Shared"];
            loader.scenesToNotTouch = ["Keep"];
            loader.isLoading = isLoading;
            loader.onCompleted.Add(() => _events.Add("dependencies complete"));
        });
        _host.Step();

        SceneManager.LoadSceneAsync("Primary");
        _host.Step(5);

        // Sorted by name because the load order does not matter here. The starting scene is
        // missing from the result as well, since it was neither a dependency nor on the untouched
        // list.
        var names = Enumerable.Range(0, SceneManager.SceneCount).Select(i => SceneManager.GetSceneAt(i).Name).Order();
        Assert.Equal(["Keep", "Primary", "Shared"], names);
        // Only the first and last changes are checked: loading must be announced first and
        // withdrawn at the end.
        Assert.True(loadingStates[0]);
        Assert.False(loadingStates[^1]);
        Assert.Contains("dependencies complete", _events);
    }

    [Fact]
    public void The_bookmark_names_the_main_menu_until_a_menu_scene_records_itself()
    {
        // The default has to be read before any scene with a bookmark loads, because the bookmark
        // replaces it with its own scene's name.
        Assert.Equal("MainMenu", MenuSceneBookmark.LastBookmarkScene);
        _host.Engine.Scenes.Register("Campaign", _ => new GameObject("Bookmark").AddComponent<MenuSceneBookmark>());

        SceneManager.LoadSceneAsync("Campaign");
        _host.Step(2);

        Assert.Equal("Campaign", MenuSceneBookmark.LastBookmarkScene);
    }
}
