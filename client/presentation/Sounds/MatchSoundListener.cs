using Vallorin.Deterministic;
using Vallorin.Simulation;

namespace Vallorin.Presentation.Sounds;

/// <summary>
/// The shared part of the match sound listeners: they subscribe to the events of each match they meet (the scene
/// may be made before its match runs), and the subscriptions end with them.
/// </summary>
public abstract class MatchSoundListener : BaseEffectsListener
{
    private DeterministicGame<Frame>? _game;

    protected override void Start() => SubscribeToNewGame();

    protected override void Update()
    {
        base.Update();
        SubscribeToNewGame();
    }

    private void SubscribeToNewGame()
    {
        if (NewGame(ref _game) is { } game) Subscribe(game.Events);
    }

    protected abstract void Subscribe(EventDispatcher events);

    /// <summary>A simulated position as the world position of a sound: each coordinate as it stands.</summary>
    public static System.Numerics.Vector3 ToWorld(FixedVector3 p) => new(p.X.ToFloat(), p.Y.ToFloat(), p.Z.ToFloat());
}
