using System.Collections;
using Vallorin.Engine;

namespace Vallorin.Client;

/// <summary>
/// The boot's last step: loads the menu scenes additively with activation held, waits until all of them are loaded
/// and the sound bank "Master" is in, lets them activate together, makes the menu the active scene and unloads the
/// boot scene.
/// </summary>
public sealed class MainMenuLoadScene : Behaviour
{
    public const string MasterBank = "Master";

    public string sceneName = "";
    public string[] scenesToPreload = [];

    [NonSerialized] private readonly List<AsyncOperation> _asyncOperations = [];

    public void StartPreloading()
    {
        foreach (var name in scenesToPreload)
        {
            Debug.Log("Preload: " + name);
            var operation = SceneManager.LoadSceneAsync(name, LoadSceneMode.Additive);
            operation.AllowActivation = false;
            Debug.Log(operation.IsDone + " " + operation.Progress);
            _asyncOperations.Add(operation);
        }
        ActivateMainMenuScene();
    }

    public void ActivateMainMenuScene()
    {
        Debug.LogWarning("Finish loading and activate next scene");
        StartCoroutine(LoadCoroutine());
    }

    private IEnumerator LoadCoroutine()
    {
        var boot = SceneManager.ActiveScene;
        foreach (var operation in _asyncOperations)
            while (operation.Progress < 0.9f) yield return null;
        while (!Engine.Engine.Current.Audio.HasBankLoaded(MasterBank)) yield return null;
        Debug.Log("Activate the preload scenes");
        foreach (var operation in _asyncOperations) operation.AllowActivation = true;
        while (SceneManager.GetSceneByName(sceneName) is not { IsLoaded: true }) yield return null;
        SceneManager.SetActiveScene(SceneManager.GetSceneByName(sceneName)!);
        // The unload destroys the boot scene at the frame's end: switched off now, its camera and title are not drawn
        // over the menu in the frame the menu comes up.
        foreach (var root in boot.GetRootObjects()) root.SetActive(false);
        // The menu's own dependency check may have started the boot scene's unload already.
        if (boot.IsValid && !boot.IsPersistent) SceneManager.UnloadSceneAsync(boot);
    }
}
