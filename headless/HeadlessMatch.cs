using System.Reflection;
using System.Runtime.ExceptionServices;
using Vallorin.Deterministic;
using Vallorin.Simulation;

namespace Vallorin.Headless;

/// <summary>
/// One scripted match on the framework's runner, stepped as fast as it computes. Each player slot follows the
/// script (<see cref="ScriptedSeat"/>). Locally one session plays every slot and verifies a tick per step. With a
/// rollback jitter every player has an online session of its own and an observing session plays nobody, all on a
/// jittered relay that delays and reorders each record; the observer predicts every player by repeating its last
/// confirmed input and rolls back whenever confirmed input differs. Either way <see cref="EventDelivered"/> and
/// <see cref="TickVerified"/> see the verified course only, each tick once, so both runs read the same.
/// </summary>
public sealed class HeadlessMatch : IDisposable
{
    private static readonly MethodInfo SubscribeMethod =
        typeof(HeadlessMatch).GetMethod(nameof(SubscribeEvent), BindingFlags.NonPublic | BindingFlags.Static)!;

    private readonly MatchScript _script;
    private readonly HeadlessOptions _options;
    private readonly ScriptedSeat[] _seats;
    private readonly List<MatchRunner> _players = [];
    private readonly List<IDisposable> _subscriptions = [];
    private readonly MatchRunner _main;
    private readonly DeterministicGame<Frame> _game;
    private readonly JitteredRelay? _relay;
    private readonly RepeatCounter? _repeats;
    private readonly int _stallLimit;
    private ExceptionDispatchInfo? _listenerFailure;
    private int _stalledRounds;

    public HeadlessMatch(MatchScript script, HeadlessOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(script);
        _script = script;
        _options = options ?? new HeadlessOptions();
        ArgumentOutOfRangeException.ThrowIfNegative(_options.RollbackJitter);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(_options.RollbackJitter, HeadlessOptions.MaxRollbackJitter);
        var start = _options.StartFrom;
        start?.RequireMatch(script);
        StartTick = start?.Tick ?? 0;
        _seats = [.. Enumerable.Range(0, script.PlayerCount).Select(slot => new ScriptedSeat(script, slot, StartTick))];
        var jitter = _options.RollbackJitter;
        // Wide enough that a session never waits on the window, so each step polls at most the next tick.
        var window = 512 + 4 * jitter;
        _stallLimit = 4 * window + 100;
        try
        {
            if (jitter == 0)
            {
                _main = Start(DeterministicGameMode.Local, null, window);
                _subscriptions.Add(CallbackDispatcher.Subscribe<CallbackPollInput<Input>>(this, poll => Answer(_main, poll), _main));
            }
            else
            {
                _relay = new JitteredRelay(script.PlayerCount, jitter, _options.JitterSeed, StartTick);
                for (var slot = 0; slot < script.PlayerCount; slot++)
                {
                    var runner = Start(DeterministicGameMode.Multiplayer, _relay.Connect(PlayerSlot.FromIndex(slot)), window);
                    _players.Add(runner);
                    _subscriptions.Add(CallbackDispatcher.Subscribe<CallbackPollInput<Input>>(this, poll => Answer(runner, poll), runner));
                }
                _main = Start(DeterministicGameMode.Multiplayer, _relay.ConnectSpectator(), window);
                _repeats = new RepeatCounter();
                var events = ((DeterministicGame<Frame>)_main.Game).Events;
                foreach (var type in typeof(Frame).Assembly.GetTypes().Where(t => t.IsSubclassOf(typeof(EventBase)) && !t.IsAbstract))
                {
                    _subscriptions.Add((EventSubscription)SubscribeMethod.MakeGenericMethod(type).Invoke(null, [events, this, (Action<EventBase>)_repeats.Delivered])!);
                }
            }
            _game = (DeterministicGame<Frame>)_main.Game;
            _subscriptions.Add(CallbackDispatcher.Subscribe<CallbackTickVerified>(this, OnTickVerified, _main));
        }
        catch (Exception e)
        {
            Dispose();
            if (e is FrameSerializationException && start is not null)
            {
                throw new MatchSnapshotException(start.Source, $"does not restore: {e.Message}", e);
            }
            throw;
        }
    }

    /// <summary>Each verified event, in tick order, once; the object is pooled, so read it at once and keep nothing of it.</summary>
    public event Action<EventBase>? EventDelivered;

    /// <summary>After a verified tick's events: the frame holds that tick for the length of the call (the start frame comes first).</summary>
    public event Action<Frame>? TickVerified;

    /// <summary>The newest verified frame; inside <see cref="EventDelivered"/> and <see cref="TickVerified"/>, the tick being told.</summary>
    public Frame Frame => _game.Frames.Verified;

    public int Tick => Frame.Number;

    /// <summary>The runner a client would draw: the only one locally, the first player's predicting session online.</summary>
    public MatchRunner ViewRunner => _players.Count > 0 ? _players[0] : _main;

    /// <summary>The tick the match started from: 0, or the snapshot's.</summary>
    public int StartTick { get; }

    /// <summary>What prediction did so far; null on the local runner.</summary>
    public RollbackSummary? Rollback => _relay is null
        ? null
        : new RollbackSummary(_options.RollbackJitter, _options.JitterSeed, _main.Session.RollbackCount, _main.Session.ResimulatedTicks,
            _repeats!.Repeated, _repeats.SyncedDeliveries, _repeats.SyncedRepeats, _relay.ChecksumMismatches.Count);

    /// <summary>
    /// Locally, simulates the next tick. With jitter, one round: each player's session and the observer step one
    /// tick, then the relay moves on; the observer verifies what has been confirmed, which may be no tick or several.
    /// </summary>
    public void Step()
    {
        if (_relay is null)
        {
            _main.Session.Advance(1);
        }
        else
        {
            StepOnline();
        }
        _listenerFailure?.Throw();
        foreach (var seat in _seats)
        {
            if (seat.Fault is { } fault)
            {
                throw new InvalidOperationException(fault);
            }
        }
    }

    public void Dispose()
    {
        foreach (var subscription in _subscriptions)
        {
            subscription.Dispose();
        }
        _subscriptions.Clear();
        foreach (var runner in (MatchRunner?[])[.. _players, _main])
        {
            runner?.Shutdown(immediate: true);
        }
    }

    private MatchRunner Start(DeterministicGameMode mode, IDeterministicTransport? transport, int window)
    {
        var observer = transport is { LocalPlayers.Count: 0 };
        var parameters = new SessionStartParameters
        {
            Mode = mode,
            RuntimeConfig = RuntimeConfig.ToByteArray(_script.RuntimeConfig),
            SessionConfig = new DeterministicConfig
            {
                PlayerCount = _script.PlayerCount,
                UpdateFPS = _script.UpdateFPS,
                RollbackWindow = window,
                // The players' sessions compare checksums through the relay; the observer has nobody to compare with.
                ChecksumInterval = mode == DeterministicGameMode.Local || observer ? 0 : _script.UpdateFPS,
            },
            LocalPlayerCount = mode == DeterministicGameMode.Local ? _script.PlayerCount : 0,
            Transport = transport,
            TimeSource = SessionTimeSource.Manual,
            AssetServices = new AssetServices(_script.Assets),
            EventDelivery = EventFlags.Client,
            Recording = RecordingFlags.None,
        };
        return MatchRunner.Start(new SimulationGameDefinition(), parameters.StartWithFrame(StartTick, _options.StartFrom?.Frame));
    }

    private void StepOnline()
    {
        var before = Tick;
        var lead = int.MinValue;
        for (var slot = 0; slot < _players.Count; slot++)
        {
            var session = _players[slot].Session;
            // A unit picked on the polled tick must be picked on the verified frame before it: wait for it.
            var waits = _seats[slot].NeedsFrame(session.PredictedTick + 1) && session.VerifiedTick < session.PredictedTick;
            session.Advance(waits ? 0 : 1);
            lead = session.PredictedTick > lead ? session.PredictedTick : lead;
        }
        // The observer predicts as far as the players have got, not past them.
        _main.Session.Advance(_main.Session.PredictedTick < lead ? 1 : 0);
        // Two relay steps per tick: each way takes up to half the jitter, so a record arrives up to the jitter late.
        _relay!.Advance();
        _relay.Advance();
        _repeats!.EndStep(Tick);
        _stalledRounds = Tick > before ? 0 : _stalledRounds + 1;
        if (_stalledRounds > _stallLimit)
        {
            throw new InvalidOperationException($"The relay confirmed no tick after {Tick} for {_stalledRounds} rounds.");
        }
    }

    private void Answer(MatchRunner runner, CallbackPollInput<Input> poll)
    {
        var slot = poll.Player.Index;
        if (slot < _seats.Length)
        {
            var game = (DeterministicGame<Frame>)runner.Game;
            _seats[slot].Answer(poll, game, game.Frames.Verified);
        }
    }

    private void OnTickVerified(CallbackTickVerified verified)
    {
        // The dispatcher only logs a failing listener; a report that cannot go on must stop the match instead.
        if (_listenerFailure is not null)
        {
            return;
        }
        try
        {
            // By index: no enumerator per verified tick.
            var events = verified.Events;
            for (var i = 0; i < events.Count; i++)
            {
                EventDelivered?.Invoke(events[i]);
            }
            TickVerified?.Invoke((Frame)verified.Frame);
        }
        catch (Exception e)
        {
            _listenerFailure = ExceptionDispatchInfo.Capture(e);
        }
    }

    private static EventSubscription SubscribeEvent<T>(EventDispatcher dispatcher, object owner, Action<EventBase> handler) where T : EventBase
        => dispatcher.Subscribe<T>(owner, e => handler(e));
}
