using Vallorin.Engine;

namespace Vallorin.Client;

/// <summary>The client's entry point: registers its scenes and resources on an engine and opens the first menu.</summary>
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
