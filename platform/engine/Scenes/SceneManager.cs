/*
 * Forwards each static call to the scene system of whichever engine is current at that moment and
 * keeps no state here, so scenes, builders and handlers belong to that engine.
 */
namespace Vallorin.Engine;

/// <summary>The current engine's scenes; see <see cref="SceneSystem"/>.</summary>
public static class SceneManager
{
    private static SceneSystem Scenes => Engine.Current.Scenes;

    /// <summary>
    /// Includes scenes still loading and those whose unload has not finished, but not the
    /// persistent one.
    /// </summary>
    public static int SceneCount => Scenes.SceneCount;
    public static Scene ActiveScene => Scenes.ActiveScene;
    public static Scene GetSceneAt(int index) => Scenes.GetSceneAt(index);
    public static Scene? GetSceneByName(string name) => Scenes.GetSceneByName(name);
    public static bool SetActiveScene(Scene scene) => Scenes.SetActiveScene(scene);
    public static void RegisterScene(string name, Action<Scene> builder) => Scenes.Register(name, builder);
    public static AsyncOperation LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Additive) => Scenes.LoadSceneAsync(name, mode);
    public static AsyncOperation UnloadSceneAsync(string name) => Scenes.UnloadSceneAsync(name);
    public static AsyncOperation UnloadSceneAsync(Scene scene) => Scenes.UnloadSceneAsync(scene);

    public static event Action<Scene, LoadSceneMode> SceneLoaded
    {
        // The handler joins the engine current now; remove it while that same engine is current,
        // because removal looks only in the current engine's handlers.
        add => Scenes.SceneLoaded += value;
        remove => Scenes.SceneLoaded -= value;
    }

    public static event Action<Scene> SceneUnloaded
    {
        add => Scenes.SceneUnloaded += value;
        remove => Scenes.SceneUnloaded -= value;
    }

    public static event Action<Scene?, Scene> ActiveSceneChanged
    {
        add => Scenes.ActiveSceneChanged += value;
        remove => Scenes.ActiveSceneChanged -= value;
    }
}
