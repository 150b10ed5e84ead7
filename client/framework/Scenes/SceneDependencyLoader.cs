using Vallorin.Engine;
using Vallorin.Framework.DataAssets.Variables;

namespace Vallorin.Scenes;

/// <summary>
/// Keeps the loaded scenes equal to its own scene plus its dependencies: other scenes are unloaded (except those it
/// must not touch) and missing dependencies loaded, checked again after every scene unload.
/// </summary>
public sealed class SceneDependencyLoader : Behaviour
{
    public string[] scenes = [];
    public string[] scenesToNotTouch = [];
    public readonly ActionList onCompleted = new();
    public BoolVariable? isLoading;

    [NonSerialized] private string _currentScene = "";
    [NonSerialized] private bool _subscribed;

    protected override void Start()
    {
        _currentScene = gameObject.scene.Name;
        SceneManager.SceneUnloaded += SceneUnloaded;
        _subscribed = true;
        EnsureSceneDependenciesAreCorrect();
    }

    protected override void OnDestroy()
    {
        if (_subscribed) SceneManager.SceneUnloaded -= SceneUnloaded;
    }

    public void SceneUnloaded(Scene scene) => EnsureSceneDependenciesAreCorrect();

    public static bool IsSceneLoadingOrLoaded(string name)
    {
        for (var i = 0; i < SceneManager.SceneCount; i++)
            if (SceneManager.GetSceneAt(i).Name == name) return true;
        return IsSceneLoaded(name);
    }

    public static bool IsSceneLoaded(string name) => SceneManager.GetSceneByName(name) is { IsLoaded: true };

    public void EnsureSceneDependenciesAreCorrect()
    {
        if (IsDestroyed || gameObject.IsDestroyed) return;
        Debug.Log("Check scene dependencies for primary scene " + _currentScene);

        var unloading = false;
        for (var i = 0; i < SceneManager.SceneCount; i++)
        {
            var scene = SceneManager.GetSceneAt(i);
            if (scenes.Contains(scene.Name) || scene.Name == _currentScene || scenesToNotTouch.Contains(scene.Name)) continue;
            unloading = true;
            // A scene whose unload has started is already on its way out; starting another would fail.
            if (!scene.IsValid) continue;
            SceneManager.UnloadSceneAsync(scene).Completed += _ => EnsureSceneDependenciesAreCorrect();
        }

        var allLoaded = true;
        foreach (var name in scenes)
        {
            if (!Engine.Engine.Current.Scenes.IsRegistered(name))
            {
                // An unknown scene never loads; asking again on every check would only repeat the failure.
                Debug.LogError($"Scene dependency '{name}' of {_currentScene} is not a known scene");
                allLoaded = false;
                continue;
            }
            if (!IsSceneLoadingOrLoaded(name))
                SceneManager.LoadSceneAsync(name, LoadSceneMode.Additive).Completed += _ => EnsureSceneDependenciesAreCorrect();
            if (!IsSceneLoaded(name)) allLoaded = false;
        }

        if (unloading || !allLoaded)
        {
            if (isLoading != null) isLoading.Value = true;
            return;
        }
        if (isLoading != null) isLoading.Value = false;
        onCompleted.Invoke();
    }
}
