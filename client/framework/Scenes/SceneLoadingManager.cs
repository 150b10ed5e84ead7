using System.Collections;
using Vallorin.Engine;
using Vallorin.Engine.Routines;
using Vallorin.Framework.DataAssets.EventChannels;

namespace Vallorin.Scenes;

/// <summary>
/// Carries out one scene change at a time: shows the loading screen, loads the new scene additively with its
/// activation held until the screen has had time to appear, unloads the previous active scene, makes the new one
/// active and hides the screen. A change by remote reference replaces every scene instead. A request while a change
/// runs is dropped.
/// </summary>
public sealed class SceneLoadingManager : Behaviour
{
    public const float FullLoadWait = 0.05f;

    public AssetRefEventChannel? onContentSceneLoadRequest;
    public StringEventChannel? onSceneLoadRequest;
    public float loadingAnimationTime;
    public VoidEventChannel? showLoadingScreen;
    public VoidEventChannel? hideLoadingScreen;
    public VoidEventChannel? onSceneChangeCompleted;
    public IRemoteSceneLoader remoteScenes = new BuiltInSceneLoader();

    [NonSerialized] private Coroutine? _currentLoadRequest;
    [NonSerialized] private bool _registered;

    public bool IsBusy => _currentLoadRequest != null;

    protected override void Start()
    {
        onContentSceneLoadRequest?.Register(OnSceneLoadContentRequest);
        onSceneLoadRequest?.Register(OnSceneLoadRequest);
        _registered = true;
    }

    protected override void OnDestroy()
    {
        if (!_registered) return;
        onContentSceneLoadRequest?.UnRegister(OnSceneLoadContentRequest);
        onSceneLoadRequest?.UnRegister(OnSceneLoadRequest);
    }

    public void OnSceneLoadRequest(string sceneName)
    {
        if (_currentLoadRequest != null) return;
        if (!Engine.Engine.Current.Scenes.IsRegistered(sceneName))
        {
            // Going on would unload the scene on screen and leave nothing in its place.
            Debug.LogError($"Scene '{sceneName}' is not a known scene; the change is refused");
            return;
        }
        _currentLoadRequest = StartCoroutine(LoadScene(sceneName));
    }

    public void OnSceneLoadContentRequest(RemoteSceneReference sceneReference)
    {
        if (_currentLoadRequest != null) return;
        _currentLoadRequest = StartCoroutine(LoadSceneContent(sceneReference));
    }

    public static WaitForSecondsRealtime WaitUntilNextFrameToFullyLoadScene() => new(FullLoadWait);

    private IEnumerator LoadScene(string sceneName)
    {
        Debug.Log("Load scene: " + sceneName);
        showLoadingScreen?.Raise();
        var previous = SceneManager.ActiveScene;
        var previousName = previous.Name;
        var load = SceneManager.LoadSceneAsync(sceneName, LoadSceneMode.Additive);
        load.AllowActivation = false;
        var start = Time.unscaledTime;
        while (!(load.Progress >= 0.9f && Time.unscaledTime - start > loadingAnimationTime * 1.1f)) yield return null;

        load.AllowActivation = true;
        Debug.Log("Unload last active scene: " + previousName);
        if (previous.IsLoaded && previous.IsValid && !previous.IsPersistent) SceneManager.UnloadSceneAsync(previous);

        while (!load.IsDone) yield return null;
        yield return WaitUntilNextFrameToFullyLoadScene();

        if (SceneManager.GetSceneByName(sceneName) is { } loaded) SceneManager.SetActiveScene(loaded);
        hideLoadingScreen?.Raise();
        onSceneChangeCompleted?.Raise();
        _currentLoadRequest = null;
    }

    private IEnumerator LoadSceneContent(RemoteSceneReference sceneReference)
    {
        Debug.Log("Load scene from content: " + sceneReference);
        showLoadingScreen?.Raise();
        var load = remoteScenes.LoadSceneAsync(sceneReference, LoadSceneMode.Single, activateOnLoad: false, priority: 100);
        var start = Time.unscaledTime;
        while (!(load.PercentComplete >= 0.9f && Time.unscaledTime - start > loadingAnimationTime * 1.1f)) yield return null;
        load.ActivateAsync();
        // The replacing load normally takes this manager's scene with it; one kept alive goes back to idle.
        while (!load.IsDone) yield return null;
        _currentLoadRequest = null;
    }
}
