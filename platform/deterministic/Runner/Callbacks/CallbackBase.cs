namespace Vallorin.Deterministic;

/// <summary>Base of the runner's callbacks, published through <see cref="CallbackDispatcher"/>.</summary>
public abstract class CallbackBase
{
    protected CallbackBase(DeterministicGame game) => Game = game ?? throw new ArgumentNullException(nameof(game));

    /// <summary>The game the callback is about.</summary>
    public DeterministicGame Game { get; }
}
