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
