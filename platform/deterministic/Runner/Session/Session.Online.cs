namespace Vallorin.Deterministic;

/// <summary>
/// Online stepping. The verified frame advances only on confirmed input of every player. In multiplayer the
/// predicted frame runs ahead, up to the rollback window, on each remote player's last confirmed record
/// repeated and the local players' own records; when a confirmed record differs from what the prediction
/// used, the predicted frame is rebuilt from the verified one and re-simulated to its head, raising those
/// ticks' events again. A spectator keeps verified frames only.
/// </summary>
internal sealed partial class Session<TFrame, TInput> : IDeterministicTransportListener
{
    private FrameContext? _predictedContext;
    private TFrame? _predicted;
    private TFrame? _predictedPrevious;
    private Action<EventBase>? _deliverPredicted;
    private TickInputRing _confirmed = null!;
    private TickInputRing? _predictedInputs;
    private TickInputRing? _localInputs;
    private PlayerInputRecord[] _lastConfirmed = [];
    private int _predictedHead;
    private int _lastSentTick;
    private int _suppressNonSyncedThrough = int.MinValue;

    // The head whose previous frame is the copy in _predictedPrevious; otherwise a kept or the verified frame holds it.
    private int _previousCopiedFor = int.MinValue;

    private bool HasPredictedFrames => _predicted is not null && _predictedHead > _verified.Number;

    void IDeterministicTransportListener.OnConfirmedInput(int tick, PlayerSlot player, ReadOnlySpan<byte> data, byte[]? rpc,
        DeterministicInputFlags flags)
    {
        if (_destroyed || tick <= _verified.Number)
        {
            return;
        }
        if (!player.IsValid || player.Index >= Config.PlayerCount)
        {
            Log.Warning($"Relay sent input for {player} in a match of {Config.PlayerCount} players; ignored.");
            return;
        }
        _confirmed.EnsureCovers(_verified.Number + 1, tick);
        var set = _confirmed.GetOrBegin(tick);
        set.Players[player.Index].Set(data, rpc, flags);
        set.MarkReceived(player.Index);
    }

    void IDeterministicTransportListener.OnChecksumMismatch(int tick)
    {
        ChecksumErrorCount++;
        Log.Error($"Checksum mismatch on tick {tick}.");
        CallbackDispatcher.Publish(new CallbackChecksumError(_game, tick));
    }

    private void InitOnline(IFrameAssetServices? assets)
    {
        var window = Config.RollbackWindow;
        _confirmed = new TickInputRing(window + Config.InputDelay + 2, Config.InputSlotCount);
        _lastConfirmed = new PlayerInputRecord[Config.PlayerCount];
        for (var p = 0; p < _lastConfirmed.Length; p++)
        {
            _lastConfirmed[p] = new PlayerInputRecord();
            _lastConfirmed[p].SetEmpty(DeterministicInputFlags.PlayerNotPresent);
        }
        _predictedHead = _verified.Number;
        _lastSentTick = _verified.Number;
        if (Mode != DeterministicGameMode.Multiplayer)
        {
            return;
        }
        _predictedContext = CreateContext(assets);
        _predicted = CreateFrame(_predictedContext);
        _predicted.Copy(_verified);
        _predictedPrevious = CreateFrame(_predictedContext);
        _predictedPrevious.Copy(_verified);
        _deliverPredicted = DeliverEvent;
        _holdPredictedEvent = HoldPredictedEvent;
        _predictedInputs = new TickInputRing(window + 2, Config.InputSlotCount);
        _localInputs = new TickInputRing(window + Config.InputDelay + 2, Config.InputSlotCount);
    }

    private void StepOnline()
    {
        _transport!.Service(this);
        var oldHead = PredictedTick;
        var mispredicted = Verify(oldHead);
        if (Mode != DeterministicGameMode.Multiplayer || _destroyed)
        {
            return;
        }
        if (mispredicted)
        {
            RollbackCount++;
        }
        Predict(oldHead, rebuild: mispredicted || _predictedHead < _verified.Number);
    }

    /// <summary>Verifies every tick whose confirmed input is complete; answers whether a prediction was wrong.</summary>
    private bool Verify(int oldHead)
    {
        var available = 0;
        while (_confirmed.Find(_verified.Number + 1 + available) is { } pending && pending.IsComplete(Config.PlayerCount))
        {
            available++;
        }
        if (available > Config.RollbackWindow)
        {
            CallbackDispatcher.Publish(new CallbackGameResynced(_game));
        }
        var mispredicted = false;
        for (var i = 0; i < available && !_destroyed; i++)
        {
            var tick = _verified.Number + 1;
            var set = _confirmed.Find(tick)!;
            set.FillAbsent(Config.PlayerCount);
            var inputWasRight = false;
            if (_predictedInputs is not null && tick <= oldHead && !mispredicted)
            {
                if (_predictedInputs.Find(tick) is { } used && SameInputs(set, used))
                {
                    _suppressNonSyncedThrough = tick;
                    inputWasRight = true;
                }
                else
                {
                    mispredicted = true;
                }
            }
            for (var p = 0; p < _lastConfirmed.Length; p++)
            {
                _lastConfirmed[p].CopyFrom(set.Players[p]);
            }
            var isLast = i == available - 1;
            if (TryAdoptKept(tick, inputWasRight, isLast))
            {
                AfterVerifiedTick(set);
                AnnounceVerifiedTick();
            }
            else
            {
                SimulateVerified(set, isLast);
            }
            set.Clear();
        }
        return mispredicted;
    }

    private void Predict(int oldHead, bool rebuild)
    {
        var verified = _verified.Number;
        var limit = verified + Config.RollbackWindow;
        var due = DueTick();
        var newHead = due < limit ? due : limit;
        var keep = rebuild ? (oldHead < limit ? oldHead : limit) : _predictedHead;
        newHead = newHead > keep ? newHead : keep;
        newHead = newHead > verified ? newHead : verified;
        if (rebuild)
        {
            _predicted!.Copy(_verified);
            _predictedHead = verified;
            ForgetKeptTicks();
        }
        for (var tick = _predictedHead + 1; tick <= newHead && !_destroyed; tick++)
        {
            if (tick > oldHead)
            {
                SendLocalInputThrough(tick + Config.InputDelay);
            }
            else
            {
                ResimulatedTicks++;
            }
            var used = PredictInputs(tick);
            if (tick == newHead)
            {
                KeepPreviousPredicted(tick, rebuilt: rebuild && tick == verified + 1);
            }
            BeginPredictedTick();
            _simulator.Simulate(_predicted!, used, verified: false);
            KeepPredictedTick();
        }
        _predictedHead = newHead;
    }

    /// <summary>
    /// The frame before the predicted head, for views that draw between the two: the kept frame of that tick, or the
    /// verified frame the prediction was just rebuilt from; a copy only when neither holds it.
    /// </summary>
    private void KeepPreviousPredicted(int head, bool rebuilt)
    {
        if (rebuilt || KeptFrame(head - 1) is not null)
        {
            _previousCopiedFor = int.MinValue;
            return;
        }
        _predictedPrevious!.Copy(_predicted!);
        _previousCopiedFor = head;
    }

    private TFrame PreviousPredicted()
    {
        var tick = _predictedHead - 1;
        if (_previousCopiedFor == _predictedHead)
        {
            return _predictedPrevious!;
        }
        return KeptFrame(tick) ?? (tick == _verified.Number ? _verified : _predictedPrevious!);
    }

    /// <summary>The input a predicted tick uses, kept to compare with the confirmed input later.</summary>
    private TickInputSet PredictInputs(int tick)
    {
        var used = _predictedInputs!.Begin(tick);
        var confirmed = _confirmed.Find(tick);
        var local = _localInputs!.Find(tick);
        for (var p = 0; p < Config.PlayerCount; p++)
        {
            if (confirmed is not null && confirmed.Has(p))
            {
                used.Players[p].CopyFrom(confirmed.Players[p]);
            }
            else if (IsLocal(p) && local is not null)
            {
                used.Players[p].CopyFrom(local.Players[p]);
            }
            else
            {
                used.Players[p].CopyAsRepeat(_lastConfirmed[p]);
            }
            used.MarkReceived(p);
        }
        used.FillAbsent(Config.PlayerCount);
        return used;
    }

    /// <summary>
    /// Sends the local players' records up to <paramref name="lastTick"/>: the newest one polled, any earlier
    /// ones (the first ticks of the input delay) empty. Each is kept in the form the relay will confirm it.
    /// </summary>
    private void SendLocalInputThrough(int lastTick)
    {
        while (_lastSentTick < lastTick)
        {
            var tick = ++_lastSentTick;
            var set = _localInputs!.Begin(tick);
            foreach (var player in LocalPlayers)
            {
                var record = set.Players[player.Index];
                if (tick == lastTick)
                {
                    PollLocalInput(record, player.Index, tick);
                }
                else
                {
                    record.SetEmpty(DeterministicInputFlags.PlayerNotPresent);
                }
                _transport!.SendInput(tick, player, record.Data, record.Rpc, record.Flags);
                if (record.Rpc is { } data && !record.IsCommand)
                {
                    record.Set(record.Data, AppendActorNumber(data, _transport.ActorNumber), record.Flags);
                }
                set.MarkReceived(player.Index);
            }
        }
    }

    private bool SameInputs(TickInputSet confirmed, TickInputSet predicted)
    {
        for (var p = 0; p < Config.PlayerCount; p++)
        {
            if (!confirmed.Players[p].SameAs(predicted.Players[p]))
            {
                return false;
            }
        }
        return true;
    }
}
