using Vallorin.Engine;

namespace Vallorin.Client;

/// <summary>The client's entry point: registers its scenes and resources on an engine and opens the boot scene or the first menu.</summary>
public static class ClientBoot
{
    public const string FirstScene = MainMenuScene.Name;

    public static void Register(Engine.Engine engine)
    {
        using var current = engine.MakeCurrent();
        ShellTemplates.RegisterResources(engine);
        MatchSession.Install(engine);
        engine.Scenes.Register(ManagersScene.Name, ManagersScene.Build);
        engine.Scenes.Register(MainMenuScene.Name, MainMenuScene.Build);
        engine.Scenes.Register(BootScene.Name, BootScene.Build);
    }

    /// <summary>
    /// Opens the boot scene, which downloads the content, then preloads the service scene and the menu and hands
    /// over to the menu. The engine's content system must be installed and initialised first.
    /// </summary>
    public static AsyncOperation OpenBootScene(Engine.Engine engine, TextWriter? announce = null)
    {
        using var current = engine.MakeCurrent();
        BootSettings.Current.Announce = announce;
        return engine.Scenes.LoadSceneAsync(BootScene.Name, LoadSceneMode.Single);
    }

    /// <summary>
    /// Whether the boot is still on its way to the menu with nothing a player needs to see: its scene is there or
    /// about to be built, its download bar is hidden (nothing to fetch) and no download has failed. On a warm content
    /// cache this holds from the start until the menu has taken over, so the frames until then may go unshown; a
    /// download shows the boot screen with its bar at once.
    /// </summary>
    public static bool BootGoesUnseen(Engine.Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        using var current = engine.MakeCurrent();
        if (engine.Scenes.GetSceneByName(BootScene.Name) is not { } boot) return false;
        if (!boot.IsLoaded) return true;
        if (EngineObject.FindObjectOfType<PreLoadContentView>() is not { } view) return false;
        if (view.panel is { activeSelf: true }) return false;
        return view.Operation is not { IsDone: true, Status: not Engine.Content.ContentOperationStatus.Succeeded };
    }

    /// <summary>Loads the first menu and makes it the active scene once it is there.</summary>
    public static AsyncOperation OpenFirstScene(Engine.Engine engine)
    {
        using var current = engine.MakeCurrent();
        var load = engine.Scenes.LoadSceneAsync(FirstScene);
        load.Completed += _ =>
        {
            if (engine.Scenes.GetSceneByName(FirstScene) is { } scene) engine.Scenes.SetActiveScene(scene);
        };
        return load;
    }
}
