/*
 * Tells listeners which scene a game is loading or unloading; each stage has its own type because
 * CallbackDispatcher selects subscribers by the published type argument, not by base class.
 */
namespace Vallorin.Deterministic;

/// <summary>Base of the scene callbacks that client code publishes through <see cref="DeterministicGame.PublishCallback{T}"/>.</summary>
public abstract class SceneCallback(DeterministicGame game, string sceneName) : CallbackBase(game)
{
    /// <summary>
    /// Null throws here before the base constructor checks the game; an empty name passes.
    /// </summary>
    public string SceneName { get; } = sceneName ?? throw new ArgumentNullException(nameof(sceneName));
}

public sealed class CallbackSceneLoadBegin(DeterministicGame game, string sceneName) : SceneCallback(game, sceneName);

public sealed class CallbackSceneLoadDone(DeterministicGame game, string sceneName) : SceneCallback(game, sceneName);

public sealed class CallbackSceneUnloadBegin(DeterministicGame game, string sceneName) : SceneCallback(game, sceneName);

public sealed class CallbackSceneUnloadDone(DeterministicGame game, string sceneName) : SceneCallback(game, sceneName);
