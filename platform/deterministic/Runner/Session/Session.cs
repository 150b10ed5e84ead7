/*
 * Runs one deterministic game from its start frame until it is destroyed. The constructor builds
 * the systems, the simulator and the verified frames; after that Update, Advance and ExtraStep
 * move the clock and call Step, which announces the start, simulates the due ticks by mode and
 * then delivers events. The modes share the clock, the start frame number and the verified frame:
 * due ticks count from the start frame, and the verified frame's number tells where simulation
 * goes on. Destroy inside a step just marks the session, and the frames are freed when that step
 * ends.
 */
using System.Buffers.Binary;
using System.Diagnostics.CodeAnalysis;

namespace Vallorin.Deterministic;

/// <summary>
/// The session of one game: builds its frames, steps them by mode (the partial files hold local, replay and
/// online stepping), records input and checksums, and delivers events after each update.
/// </summary>
internal sealed partial class Session<TFrame, TInput> : DeterministicSession, IFrameSource<TFrame>
    where TFrame : FrameBase where TInput : struct
{
    private readonly IGameDefinition<TFrame, TInput> _definition;
    private readonly byte[] _runtimeConfig;
    private readonly SystemList _systems;
    private readonly CommandCodec _commands;
    private readonly TickSimulator<TFrame, TInput> _simulator;
    private readonly SessionRecorder _recorder;
    private readonly OutgoingRpcQueue _outgoing;
    private readonly CallbackPollInput<TInput> _poll;
    private readonly CallbackTickVerified _tickVerified;
    private readonly DeterministicGame<TFrame> _game;
    private readonly FrameContext _verifiedContext;
    private readonly EventFlags _eventDelivery;
    private readonly Action<EventBase> _deliverVerified;
    /// <summary>
    /// One bit per local slot, so local players 0 and 2 give binary 101.
    /// </summary>
    private readonly ulong _localMask;
    /// <summary>
    /// Base of all tick counting here: the clock starts at zero and DueTick adds this number. It
    /// stays 0 unless a snapshot is restored.
    /// </summary>
    private readonly int _initialFrame;
    /// <summary>
    /// Null means that the match starts by running the systems' init instead of reading a snapshot.
    /// </summary>
    private readonly byte[]? _initialFrameData;
    private readonly ReplayRecord? _replay;
    private readonly IDeterministicTransport? _transport;
    /// <summary>
    /// StepReplay refills this one set for tick after tick, so code that keeps input must copy the
    /// data, as the recorder does.
    /// </summary>
    private readonly TickInputSet _tickSet;
    private SessionClock _clock;
    private TFrame _verified;
    private TFrame _verifiedPrevious;
    /// <summary>
    /// Stays set through Restart, so the game-started callback goes out once per session, while
    /// _startAnnounced is reset and the start frame is announced again.
    /// </summary>
    private bool _started;
    private bool _startAnnounced;
    /// <summary>
    /// How many events in the verified context's list were already passed to the tick-verified
    /// callback. It must go back to 0 whenever that list is cleared or delivered.
    /// </summary>
    private int _eventsAnnounced;
    private bool _stepping;
    /// <summary>
    /// Set before _released: between the two, public calls already throw, but the running step can
    /// still use its frames.
    /// </summary>
    private bool _destroyed;
    private bool _released;

    /// <summary>
    /// The base arguments are evaluated left to right, so EffectiveConfig has rejected a missing
    /// session configuration before LocalPlayersOf reads a player count from it.
    /// </summary>
    public Session(IGameDefinition<TFrame, TInput> definition, SessionStartParameters parameters)
        : base(parameters.Mode, EffectiveConfig(parameters), LocalPlayersOf(parameters))
    {
        _definition = definition;
        // Non-null in replay mode alone, which lets Restart and IsReplayFinished use it as the
        // test for that mode.
        _replay = parameters.Mode == DeterministicGameMode.Replay ? parameters.Replay : null;
        // A replay runs with the runtime configuration and start data from its record, whatever
        // the parameters hold, because other values would make the recorded inputs lead to
        // different frames.
        _runtimeConfig = _replay?.RuntimeConfig ?? parameters.RuntimeConfig;
        var initialFrame = _replay?.InitialFrame ?? parameters.InitialFrame;
        var initialData = _replay is null ? parameters.InitialFrameData : _replay.InitialFrameData;
        // Only a snapshot makes a later start frame; without one the match starts from frame 0.
        var restores = initialData is { Length: > 0 } && initialFrame > 0;
        _initialFrame = restores ? initialFrame : 0;
        _initialFrameData = restores ? initialData : null;
        _transport = IsOnline ? parameters.Transport : null;
        _eventDelivery = parameters.EventDelivery;
        _recorder = new SessionRecorder(parameters.Recording ?? DefaultRecording(parameters.Mode), Config.PlayerCount);
        _clock = new SessionClock(parameters.TimeSource, Config.UpdateFPS);
        foreach (var player in LocalPlayers)
        {
            _localMask |= 1UL << player.Index;
        }

        var assets = parameters.AssetServices?.Catalog ?? AssetCatalog.Empty;
        // The systems must exist before StartVerifiedFrames, since CreateFrame hands them to the
        // game's frame factory.
        _systems = definition.CreateSystems(_runtimeConfig, assets) ?? throw new InvalidOperationException("The game's system list is null.");
        _commands = new CommandCodec(definition.CreateCommands(_runtimeConfig, assets) ?? []);
        _simulator = new TickSimulator<TFrame, TInput>(definition, _commands, Config.PlayerCount);
        _outgoing = new OutgoingRpcQueue(Config.InputSlotCount);
        _tickSet = new TickInputSet(Config.InputSlotCount);
        _game = new DeterministicGame<TFrame>(this, this, parameters.Events ?? new EventDispatcher());
        _poll = new CallbackPollInput<TInput>(_game);
        _tickVerified = new CallbackTickVerified(_game);
        _deliverVerified = DeliverVerifiedEvent;

        _verifiedContext = CreateContext(parameters.AssetServices);
        // Without a snapshot this runs the systems' init inside the constructor. Events raised
        // there wait in the verified context until the first step announces and delivers them.
        StartVerifiedFrames();
        if (IsOnline)
        {
            InitOnline(parameters.AssetServices);
        }
    }

    /// <summary>
    /// Throws once Destroy was called, even while the current step has not freed the frame yet.
    /// </summary>
    public TFrame Verified => Live(_verified);

    /// <summary>
    /// Falls back to the verified frame while nothing is predicted, so callers can read it in any
    /// mode.
    /// </summary>
    public TFrame Predicted => Live(HasPredictedFrames ? _predicted! : _verified);

    public TFrame PredictedPrevious => Live(HasPredictedFrames ? PreviousPredicted() : _verifiedPrevious);

    public override SessionTimeSource TimeSource
    {
        get => _clock.Source;
        set => _clock.Source = value;
    }

    public override int VerifiedTick => _verified.Number;

    public override int PredictedTick => HasPredictedFrames ? _predictedHead : _verified.Number;

    public override bool IsReplayFinished => _replay is not null && _verified.Number >= _replay.LastTick;

    public override bool IsDestroyed => _destroyed;

    public override double RoundTripTimeMs => _transport?.RoundTripTimeMs ?? 0;

    /// <summary>
    /// Fixed at 0 for the manual source, whatever fraction of a tick a time shift left in the
    /// clock.
    /// </summary>
    public override double InterpolationFactor => _clock.Source == SessionTimeSource.Manual ? 0 : _clock.InterpolationFactor;

    internal override DeterministicGame Game => _game;

    internal override IReadOnlyList<ChecksumRecord> Checksums => _recorder.Checksums;

    public override void Update(double engineDeltaSeconds)
    {
        ThrowIfDestroyed();
        _clock.AddEngineTime(engineDeltaSeconds);
        Step();
    }

    /// <summary>
    /// Adds whole ticks on top of the clock's time. With the manual source, a start at frame 0 and
    /// 10 ticks already run, Advance(3) makes tick 13 due. Zero is allowed and still runs a step,
    /// which delivers waiting events.
    /// </summary>
    public override void Advance(int ticks)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(ticks);
        ThrowIfDestroyed();
        _clock.AddTicks(ticks);
        Step();
    }

    public override void ExtraStep(double seconds)
    {
        ThrowIfDestroyed();
        _clock.Shift(seconds);
        Step();
    }

    /// <summary>
    /// Moves the clock without stepping, so the change shows at the next stepping call. A negative
    /// shift does not rewind a replay: its loop starts after the verified tick and simply has
    /// nothing to do until the clock catches up.
    /// </summary>
    public override void ShiftTime(double seconds)
    {
        ThrowIfDestroyed();
        _clock.Shift(seconds);
    }

    public override void Restart()
    {
        ThrowIfDestroyed();
        if (_replay is null)
        {
            throw new InvalidOperationException("Only a replay can restart; a live match has no way back.");
        }
        // Cleared before the new start frame is built, because the systems' init may raise fresh
        // events into this same list.
        _verifiedContext.Events.Clear();
        _verified.Free();
        _verifiedPrevious.Free();
        StartVerifiedFrames();
        // A new clock keeps the chosen source but starts at zero, so the due tick is the start
        // frame again.
        _clock = new SessionClock(_clock.Source, Config.UpdateFPS);
        _startAnnounced = false;
        _eventsAnnounced = 0;
    }

    /// <summary>
    /// Encodes the command at once, so later changes to the object are not sent. The bytes wait in
    /// the queue until PollLocalInput takes them for a tick. A player who is not local here gets a
    /// logged warning, not an exception.
    /// </summary>
    internal override void SendCommand(PlayerSlot player, DeterministicCommand command)
    {
        ArgumentNullException.ThrowIfNull(command);
        ThrowIfDestroyed();
        if (RejectSend(player, command.GetType().Name))
        {
            return;
        }
        _outgoing.Enqueue(player, _commands.Encode(command), isCommand: true);
    }

    internal override void SendPlayerData(PlayerSlot player, byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        ThrowIfDestroyed();
        if (data.Length == 0)
        {
            throw new ArgumentException("Player data must not be empty.", nameof(data));
        }
        if (RejectSend(player, "player data"))
        {
            return;
        }
        // Online the relay appends the actor number; off line the local player's actor number is its slot index + 1.
        _outgoing.Enqueue(player, Mode == DeterministicGameMode.Local ? AppendActorNumber(data, player.Index + 1) : [.. data], isCommand: false);
    }

    /// <summary>
    /// Hands over the session's own start frame and snapshot, so that the replay begins where this
    /// session did. Throws when input is not being recorded.
    /// </summary>
    internal override ReplayRecord GetRecordedReplay() => _recorder.ToReplay(_runtimeConfig, Config, _initialFrame, _initialFrameData);

    internal override void Destroy()
    {
        if (_destroyed)
        {
            return;
        }
        // Set before leaving the transport, so a call that comes back here from Leave returns
        // early.
        _destroyed = true;
        _transport?.Leave();
        // Shut down from a listener inside a step, the frames go once the step is over.
        if (!_stepping)
        {
            Release();
        }
    }

    /// <summary>
    /// Both Destroy and the end of Step can get here; the flag keeps the frames from being freed
    /// twice.
    /// </summary>
    private void Release()
    {
        if (_released)
        {
            return;
        }
        _released = true;
        _verifiedContext.Events.Clear();
        _predictedContext?.Events.Clear();
        FreeKeptTicks();
        _verified.Free();
        _verifiedPrevious.Free();
        _predicted?.Free();
        _predictedPrevious?.Free();
    }

    /// <summary>
    /// Returns a new array with the number in its last four bytes, low byte first: data 9, 8 from
    /// slot 1 has actor number 2 and becomes 9, 8, 2, 0, 0, 0.
    /// </summary>
    internal static byte[] AppendActorNumber(byte[] data, int actorNumber)
    {
        var bytes = new byte[data.Length + 4];
        data.CopyTo(bytes, 0);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(data.Length), actorNumber);
        return bytes;
    }

    /// <summary>
    /// A replay takes the recorded configuration and ignores the PlayerCount parameter. Other modes
    /// apply that count to a copy, leaving the caller's configuration as it was, and validation
    /// runs last so that it sees the final count.
    /// </summary>
    private static DeterministicConfig EffectiveConfig(SessionStartParameters parameters)
    {
        ArgumentNullException.ThrowIfNull(parameters);
        DeterministicConfig config;
        if (parameters.Mode == DeterministicGameMode.Replay)
        {
            var replay = parameters.Replay ?? throw new ArgumentException("A replay start needs the replay record.", nameof(parameters));
            replay.Validate();
            config = replay.DeterministicConfig;
        }
        else
        {
            config = parameters.SessionConfig ?? throw new ArgumentException("The session configuration is missing.", nameof(parameters));
            if (parameters.PlayerCount is { } count)
            {
                config = config with { PlayerCount = count };
            }
        }
        config.Validate();
        return config;
    }

    /// <summary>
    /// Local mode gives out the lowest slots: 2 local players in a match of 4 play slots 0 and 1,
    /// and 0 is allowed. Spectators and replays get none, so RejectSend turns down whatever they
    /// try to send.
    /// </summary>
    private static IReadOnlyList<PlayerSlot> LocalPlayersOf(SessionStartParameters parameters)
    {
        switch (parameters.Mode)
        {
            case DeterministicGameMode.Local:
                var count = parameters.LocalPlayerCount;
                var players = parameters.PlayerCount ?? parameters.SessionConfig.PlayerCount;
                if (count < 0 || count > players)
                {
                    throw new ArgumentException($"{count} local players do not fit a match of {players} players.", nameof(parameters));
                }
                return [.. Enumerable.Range(0, count).Select(PlayerSlot.FromIndex)];
            case DeterministicGameMode.Multiplayer:
                var transport = parameters.Transport ?? throw new ArgumentException("A multiplayer start needs a transport.", nameof(parameters));
                var playerCount = parameters.PlayerCount ?? parameters.SessionConfig.PlayerCount;
                foreach (var local in transport.LocalPlayers)
                {
                    if (!local.IsValid || local.Index >= playerCount)
                    {
                        throw new ArgumentException($"The transport plays {local}, outside the match's {playerCount} players.", nameof(parameters));
                    }
                }
                // Copied into a new list, so it stays in line with _localMask, which the
                // constructor computes once.
                return [.. transport.LocalPlayers];
            case DeterministicGameMode.Spectating:
                _ = parameters.Transport ?? throw new ArgumentException("A spectating start needs a transport.", nameof(parameters));
                return [];
            default:
                return [];
        }
    }

    /// <summary>
    /// Used when the caller gives no recording flags. A replay then records nothing, so asking it
    /// for a recorded replay throws.
    /// </summary>
    private static RecordingFlags DefaultRecording(DeterministicGameMode mode) => mode switch
    {
        DeterministicGameMode.Local => RecordingFlags.All,
        DeterministicGameMode.Multiplayer or DeterministicGameMode.Spectating => RecordingFlags.Input | RecordingFlags.Checksums,
        _ => RecordingFlags.None,
    };

    private FrameContext CreateContext(IFrameAssetServices? assets)
    {
        var context = new FrameContext(assets);
        foreach (var player in LocalPlayers)
        {
            context.SetLocalPlayer(player, true);
        }
        return context;
    }

    private TFrame CreateFrame(FrameContext context)
        => _definition.CreateFrame(context, _systems, Config, _runtimeConfig, Config.DeltaTime)
           ?? throw new InvalidOperationException("The game's frame factory returned null.");

    /// <summary>Sets the verified frame, and the one before it, to the start of the match.</summary>
    [MemberNotNull(nameof(_verified), nameof(_verifiedPrevious))]
    private void StartVerifiedFrames()
    {
        _verified = CreateInitialFrame(_verifiedContext);
        // The previous frame starts as a copy, so both frames are readable and equal before the
        // first tick has run.
        _verifiedPrevious = CreateFrame(_verifiedContext);
        _verifiedPrevious.Copy(_verified);
    }

    /// <summary>Frame 0 with every system's init run, or the restored snapshot frame (whose systems already ran their init).</summary>
    private TFrame CreateInitialFrame(FrameContext context)
    {
        var frame = CreateFrame(context);
        try
        {
            // Set before init or restore, so code running in the systems' init already sees a
            // verified frame.
            frame.IsVerified = true;
            if (_initialFrameData is { } data)
            {
                frame.Deserialize(data);
                // Due ticks and replay inputs are counted from _initialFrame; a snapshot with
                // another number would be paired with the wrong inputs.
                if (frame.Number != _initialFrame)
                {
                    throw new FrameSerializationException($"The start snapshot holds frame {frame.Number}, not frame {_initialFrame}.");
                }
            }
            else
            {
                frame.Number = 0;
                FrameUpdater.InitSystems(frame);
            }
            return frame;
        }
        catch
        {
            // The caller never receives the frame when this throws, so it has to be freed here.
            frame.Free();
            throw;
        }
    }

    private void Step()
    {
        _stepping = true;
        try
        {
            if (!_started)
            {
                // Raised before publishing, so the callback cannot go out a second time from
                // within its own listeners.
                _started = true;
                CallbackDispatcher.Publish(new CallbackGameStarted(_game, isResync: _initialFrame > 0));
            }
            if (!_startAnnounced)
            {
                _startAnnounced = true;
                AnnounceVerifiedTick();
            }
            switch (Mode)
            {
                case DeterministicGameMode.Local:
                    StepLocal();
                    break;
                case DeterministicGameMode.Replay:
                    StepReplay();
                    break;
                default:
                    StepOnline();
                    break;
            }
            // A listener may have destroyed the game during the step; its events are then dropped.
            if (!_destroyed)
            {
                DeliverEvents();
            }
        }
        finally
        {
            // Cleared even when stepping throws, as Destroy would otherwise keep waiting for a
            // step that is over. A Destroy that came during the step is completed here.
            _stepping = false;
            if (_destroyed)
            {
                Release();
            }
        }
    }

    /// <summary>The tick the clock has reached.</summary>
    private int DueTick()
    {
        // The sum is a long, so a huge tick count is capped instead of wrapping. Start frame 100
        // and 2.5 seconds at 60 ticks per second give 100 + 150 = 250.
        var due = _initialFrame + _clock.TicksDue;
        return due > int.MaxValue ? int.MaxValue : (int)due;
    }

    /// <summary>Forgets clock time beyond one second of ticks ahead of <paramref name="tick"/>, so a stall does not turn into a burst.</summary>
    private void LimitBurst(int tick)
    {
        // Manual ticks were asked for by the caller, so they are not cut: Advance(500) stays 500
        // ticks.
        if (_clock.Source != SessionTimeSource.Manual)
        {
            // The limit is relative to the start frame. With start frame 100, verified tick 160
            // and 60 ticks per second it is 120; a clock at 300 ticks loses 180, or 3 seconds, and
            // the due tick becomes 220.
            _clock.DropTicksBeyond(tick - _initialFrame + Config.UpdateFPS);
        }
    }

    /// <summary>
    /// The shift count wraps at 64, so the slot must be from 0 to 63.
    /// </summary>
    private bool IsLocal(int slot) => (_localMask & (1UL << slot)) != 0;

    private bool RejectSend(PlayerSlot player, string what)
    {
        // Validity and range are tested first, so IsLocal is asked about real slots of this match.
        if (player.IsValid && player.Index < Config.PlayerCount && IsLocal(player.Index))
        {
            return false;
        }
        Log.Warning($"{what} not sent: {player} is not a local player of this {Mode} game.");
        return true;
    }

    /// <summary>Polls a local player's input for <paramref name="tick"/> and attaches its next waiting command or player data.</summary>
    private void PollLocalInput(PlayerInputRecord record, int slot, int tick)
    {
        var player = PlayerSlot.FromIndex(slot);
        _poll.Begin(player, tick);
        CallbackDispatcher.Publish(_poll);
        // Taken whether or not the poll is answered, so missing input does not hold up commands.
        // One entry goes out per poll: three queued commands need three polled ticks.
        var (rpc, rpcFlags) = _outgoing.TakeNext(player);
        if (_poll.IsAnswered)
        {
            var flags = rpcFlags | (_poll.Repeatable ? DeterministicInputFlags.Repeatable : DeterministicInputFlags.None);
            _simulator.Inputs.Encode(record, _poll.Input, rpc, flags);
        }
        else
        {
            // No listener answered: the record carries empty input marked as player not present,
            // but still the command or player data.
            record.Set([], rpc, rpcFlags | DeterministicInputFlags.PlayerNotPresent);
        }
    }

    /// <summary>Records the verified tick's input and, on checksum ticks, computes the checksum and sends it online.</summary>
    private void AfterVerifiedTick(TickInputSet set)
    {
        // Input is recorded before the early return below, which skips checksum work alone.
        _recorder.RecordInput(set);
        var interval = Config.ChecksumInterval;
        var sends = Mode == DeterministicGameMode.Multiplayer;
        // An interval of 0 or less turns checksums off, and testing it first avoids a division by
        // zero. An interval of 60 picks ticks 60, 120 and so on. Spectators can record checksums
        // but do not send them.
        if (interval <= 0 || set.Tick % interval != 0 || !(sends || _recorder.RecordsChecksums))
        {
            return;
        }
        // Read from _verified, so this method must run after the set's tick has been simulated
        // into that frame.
        var checksum = _verified.CalculateChecksum();
        _recorder.RecordChecksum(set.Tick, checksum);
        if (sends)
        {
            _transport!.SendChecksum(set.Tick, checksum);
        }
    }

    /// <summary>
    /// Publishes the verified frame with the verified events not told yet: those raised on it, after any that code
    /// raised on the verified frame between steps.
    /// </summary>
    private void AnnounceVerifiedTick()
    {
        var events = _verifiedContext.Events;
        // Passes the position where untold events begin: with 3 announced and 5 in the list, the
        // last 2 are new.
        _tickVerified.Begin(_verified, events, _eventsAnnounced, _eventDelivery);
        // Counted before publishing, so events that listeners raise on the verified frame
        // meanwhile belong to the next announcement.
        _eventsAnnounced = events.Count;
        try
        {
            CallbackDispatcher.Publish(_tickVerified);
        }
        finally
        {
            _tickVerified.End();
        }
    }

    private void DeliverEvents()
    {
        _verifiedContext.Events.Deliver(_eventDelivery, _deliverVerified);
        _eventsAnnounced = 0;
        if (_predictedContext is not null)
        {
            _predictedContext.Events.Deliver(_eventDelivery, _deliverPredicted!, _holdPredictedEvent!);
        }
        // Must follow the verified delivery, which reads this limit. The lowest int suppresses
        // nothing in practice until a later step raises it.
        _suppressNonSyncedThrough = int.MinValue;
    }

    // A verified tick whose prediction was right already delivered its ordinary events from the predicted frame.
    private void DeliverVerifiedEvent(EventBase ev)
    {
        // With a limit of 120, an ordinary event of tick 120 is skipped and one of tick 121 is
        // delivered; synced events pass at either tick.
        if (ev.IsSynced || ev.Tick > _suppressNonSyncedThrough)
        {
            DeliverEvent(ev);
        }
    }

    private void DeliverEvent(EventBase ev)
    {
        // Set before publishing, so listeners can reach the game through the event.
        ev.Game = _game;
        try
        {
            _game.Events.Publish(ev);
        }
        // A faulty listener must not cost the other listeners their events.
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error(e, $"Listener of {ev} failed");
        }
    }

    private TFrame Live(TFrame frame)
    {
        ThrowIfDestroyed();
        return frame;
    }

    private void ThrowIfDestroyed()
    {
        if (_destroyed)
        {
            throw new ObjectDisposedException(nameof(DeterministicSession), "The game was shut down.");
        }
    }
}
