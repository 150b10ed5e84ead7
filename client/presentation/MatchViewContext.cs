using Vallorin.Deterministic;
using Vallorin.Simulation;

namespace Vallorin.Presentation;

/// <summary>
/// Which running match one engine's views read. Unset, it is the process-wide default runner; a host that steps its
/// own runner (the watch command, a test) binds it here, so several engines in one process each see their own match.
/// </summary>
public sealed class MatchViewContext
{
    private MatchRunner? _runner;

    public static MatchViewContext Of(Engine.Engine engine) => engine.Context.Get(() => new MatchViewContext());

    public static MatchViewContext Current => Of(Engine.Engine.Current);

    /// <summary>The runner views read: the bound one while it runs, else the default runner.</summary>
    public MatchRunner? Runner
    {
        get => _runner is { IsRunning: true } bound ? bound : MatchRunner.Default;
        set => _runner = value;
    }

    /// <summary>The running game, when it is this game's.</summary>
    public DeterministicGame<Frame>? Game => Runner is { IsRunning: true, Game: DeterministicGame<Frame> game } ? game : null;

    /// <summary>
    /// How far rendering is between <c>PredictedPrevious</c> and <c>Predicted</c>, 0 to 1. A host that steps the session
    /// itself knows this better than the session's clock and sets <see cref="InterpolationSource"/>.
    /// </summary>
    public double InterpolationFactor => Math.Clamp(InterpolationSource?.Invoke() ?? Game?.InterpolationFactor ?? 0, 0, 1);

    public Func<double>? InterpolationSource { get; set; }
}
