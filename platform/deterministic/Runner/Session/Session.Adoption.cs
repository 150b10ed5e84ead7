namespace Vallorin.Deterministic;

/// <summary>
/// Predicted ticks kept for verification. Each predicted tick's frame is kept, with the events it raised, until the
/// verified frame reaches that tick. When every player's confirmed input for it is the input the prediction used,
/// and no predicted tick since the prediction last started from the verified frame asked whether its frame was
/// verified (the one thing a verified run does differently), the kept frame is what simulating the tick again
/// would give: it is taken as the verified frame, with its events, instead of simulating the tick a second time.
/// The verified frame is then the kept frame object itself, not a copy of it.
/// </summary>
internal sealed partial class Session<TFrame, TInput>
{
    private readonly List<KeptTick> _kept = [];
    private readonly Stack<KeptTick> _spareKept = new();
    private Func<EventBase, bool>? _holdPredictedEvent;

    // Whether the prediction, since it last started from the verified frame, ran as verified runs would.
    private bool _predictionRanAsVerified = true;

    /// <summary>Keeps the tick the predicted frame was just advanced to.</summary>
    private void KeepPredictedTick()
    {
        var predicted = _predicted!;
        _predictionRanAsVerified &= !predicted.AskedWhetherVerified;
        // Kept frames belong to the verified context: one taken as verified becomes the verified frame itself.
        var kept = _spareKept.TryPop(out var spare) ? spare : new KeptTick(CreateFrame(_verifiedContext));
        kept.Frame.Copy(predicted);
        kept.RanAsVerified = _predictionRanAsVerified;
        _kept.Add(kept);
    }

    /// <summary>The kept frame of <paramref name="tick"/>, or null when that tick is not kept.</summary>
    private TFrame? KeptFrame(int tick)
    {
        if (_kept.Count == 0)
        {
            return null;
        }
        var index = tick - _kept[0].Frame.Number;
        return index >= 0 && index < _kept.Count && _kept[index].Frame.Number == tick ? _kept[index].Frame : null;
    }

    /// <summary>Before a predicted tick: what it asks is told afterwards by <see cref="KeepPredictedTick"/>.</summary>
    private void BeginPredictedTick() => _predicted!.AskedWhetherVerified = false;

    /// <summary>The prediction starts again from the verified frame: no kept tick holds.</summary>
    private void ForgetKeptTicks()
    {
        while (_kept.Count > 0)
        {
            DropOldestKept();
        }
        _predictionRanAsVerified = true;
    }

    /// <summary>
    /// Takes the kept frame of <paramref name="tick"/> as the verified frame when it may be (see the type); false when
    /// the tick must be simulated. Either way the kept tick is gone afterwards.
    /// </summary>
    private bool TryAdoptKept(int tick, bool inputWasRight, bool isLast)
    {
        if (_kept.Count == 0 || _kept[0].Frame.Number != tick)
        {
            return false;
        }
        var kept = _kept[0];
        if (!inputWasRight || !kept.RanAsVerified)
        {
            DropOldestKept();
            return false;
        }
        // The frames trade places instead of being copied: the kept frame becomes the verified one, the verified one
        // the frame before it (when this is the update's last tick), and the frame left over is kept's spare.
        var adopted = kept.Frame;
        if (isLast)
        {
            kept.Frame = _verifiedPrevious;
            _verifiedPrevious = _verified;
        }
        else
        {
            kept.Frame = _verified;
        }
        _verified = adopted;
        _verified.IsVerified = true;
        foreach (var ev in kept.Events)
        {
            _verifiedContext.Events.Add(ev);
        }
        RecycleOldestKept();
        AdoptedTicks++;
        return true;
    }

    // The events of predicted ticks stay with their kept tick once delivered; those of no kept tick are recycled.
    private bool HoldPredictedEvent(EventBase ev)
    {
        if (_kept.Count == 0)
        {
            return false;
        }
        var index = ev.Tick - _kept[0].Frame.Number;
        if (index < 0 || index >= _kept.Count)
        {
            return false;
        }
        _kept[index].Events.Add(ev);
        return true;
    }

    private void DropOldestKept()
    {
        foreach (var ev in _kept[0].Events)
        {
            _predictedContext!.EventPool.Release(ev);
        }
        RecycleOldestKept();
    }

    // The oldest kept tick's frame goes back to the spares; its events have been handed on or released.
    private void RecycleOldestKept()
    {
        var kept = _kept[0];
        kept.Events.Clear();
        _kept.RemoveAt(0);
        _spareKept.Push(kept);
    }

    private void FreeKeptTicks()
    {
        ForgetKeptTicks();
        while (_spareKept.TryPop(out var kept))
        {
            kept.Frame.Free();
        }
    }

    private sealed class KeptTick(TFrame frame)
    {
        public TFrame Frame { get; set; } = frame;

        public List<EventBase> Events { get; } = [];

        public bool RanAsVerified { get; set; }
    }
}
