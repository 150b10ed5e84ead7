using Vallorin.Deterministic;
using Vallorin.Engine;
using Vallorin.Simulation;

namespace Vallorin.Presentation;

/// <summary>The root of every in-match view: the running match's frames, looked up anew on every call. Views read, never write.</summary>
public class FrameView : Behaviour
{
    public static Frame? Predicted => MatchViewContext.Current.Game?.Frames.Predicted;

    public Frame? PredictedFrame => Predicted;

    public Frame? PredictedPreviousFrame => MatchViewContext.Current.Game?.Frames.PredictedPrevious;

    public Frame? VerifiedFrame => MatchViewContext.Current.Game?.Frames.Verified;

    public unsafe bool HasGameStarted => PredictedFrame is { } frame && frame.Global->HasGameStarted;

    /// <summary>
    /// The running game when it is not <paramref name="seen"/>, which then takes it; else null. A view subscribes to
    /// the events of each match it meets once, and its subscriptions end with it.
    /// </summary>
    public static DeterministicGame<Frame>? NewGame(ref DeterministicGame<Frame>? seen)
    {
        var game = MatchViewContext.Current.Game;
        if (game is null || ReferenceEquals(game, seen)) return null;
        seen = game;
        return game;
    }
}
