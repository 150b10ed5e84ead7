using Vallorin.Audio;
using Vallorin.Engine;
using Vallorin.Framework.DataAssets.Variables;
using Vallorin.Menu;
using Vallorin.Scenes;

namespace Vallorin.Client;

/// <summary>
/// The service scene the menus depend on: scene changes, the loading screen, interface sounds and the play-end reset.
/// It is never the active scene, so a scene change does not unload it.
/// </summary>
public static class ManagersScene
{
    public const string Name = "Managers";

    /// <summary>Long enough for the loading screen to fade in before the new scene shows.</summary>
    public const float LoadingAnimationTime = 0.15f;

    public static void Build(Scene scene)
    {
        var assets = ShellAssets.Current;

        var services = new GameObject("SceneServices");
        var loading = services.AddComponent<SceneLoadingManager>();
        loading.onSceneLoadRequest = assets.onSceneLoadRequest;
        loading.onContentSceneLoadRequest = assets.onContentSceneLoadRequest;
        loading.loadingAnimationTime = LoadingAnimationTime;
        loading.showLoadingScreen = assets.showLoadingScreen;
        loading.hideLoadingScreen = assets.hideLoadingScreen;
        loading.onSceneChangeCompleted = assets.onSceneChangeCompleted;

        var screens = services.AddComponent<LoadingScreenManager>();
        screens.showLoadingScreen = assets.showLoadingScreen;
        screens.loadingScreenPrefab = Resources.Load<GameObject>(ShellTemplates.LoadingScreenPath);

        services.AddComponent<VariablesResetWithSession>();

        var audio = new GameObject("AudioListeners");
        audio.AddComponent<SoundEventListener>().audioEventChannels.Add(assets.uiAudio);
    }
}
