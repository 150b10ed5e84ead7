namespace Vallorin.Deterministic;

/// <summary>The frames of a running game that the client reads.</summary>
public abstract class GameFrames
{
    private protected GameFrames()
    {
    }

    /// <summary>The newest frame simulated from confirmed input of every player.</summary>
    public FrameBase Verified => VerifiedFrame;

    /// <summary>The newest frame, ahead of the verified one online; the verified frame otherwise.</summary>
    public FrameBase Predicted => PredictedFrame;

    /// <summary>The frame one tick before <see cref="Predicted"/>, for interpolation.</summary>
    public FrameBase PredictedPrevious => PredictedPreviousFrame;

    private protected abstract FrameBase VerifiedFrame { get; }

    private protected abstract FrameBase PredictedFrame { get; }

    private protected abstract FrameBase PredictedPreviousFrame { get; }
}

/// <summary>The frames of a running game, typed as the game's frame.</summary>
public sealed class GameFrames<TFrame> : GameFrames where TFrame : FrameBase
{
    private readonly IFrameSource<TFrame> _source;

    internal GameFrames(IFrameSource<TFrame> source) => _source = source;

    public new TFrame Verified => _source.Verified;

    public new TFrame Predicted => _source.Predicted;

    public new TFrame PredictedPrevious => _source.PredictedPrevious;

    private protected override FrameBase VerifiedFrame => Verified;

    private protected override FrameBase PredictedFrame => Predicted;

    private protected override FrameBase PredictedPreviousFrame => PredictedPrevious;
}

internal interface IFrameSource<out TFrame> where TFrame : FrameBase
{
    TFrame Verified { get; }

    TFrame Predicted { get; }

    TFrame PredictedPrevious { get; }
}
