using System.Collections.Concurrent;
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
    private readonly SpectatorFeed? _feed;
    private readonly RepeatCounter? _repeats;
    private readonly int _stallLimit;
    private ExceptionDispatchInfo? _listenerFailure;
    private int _stalledRounds;
    private int _mismatchesSeen;

    public HeadlessMatch(MatchScript script, HeadlessOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(script);
        _script = script;
        _options = options ?? new HeadlessOptions();
        ArgumentOutOfRangeException.ThrowIfNegative(_options.RollbackJitter);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(_options.RollbackJitter, HeadlessOptions.MaxRollbackJitter);
        if (_options.Replay is not null && (_options.RollbackJitter > 0 || _options.StartFrom is not null))
        {
            throw new ArgumentException("A replay plays on the local runner from its own start.", nameof(options));
        }
        var start = _options.StartFrom;
        start?.RequireMatch(script);
        StartTick = start?.Tick ?? _options.Replay?.InitialFrame ?? 0;
        _seats = [.. Enumerable.Range(0, script.PlayerCount).Select(slot => new ScriptedSeat(script, slot, StartTick))];
        var jitter = _options.RollbackJitter;
        // Wide enough that a session never waits on the window, so each step polls at most the next tick.
        var window = 512 + 4 * jitter;
        _stallLimit = 4 * window + 100;
        try
        {
            if (jitter == 0)
            {
                _main = Start(_options.Replay is null ? DeterministicGameMode.Local : DeterministicGameMode.Replay, null, window, _options.ViewEvents?.Invoke());
                _subscriptions.Add(CallbackDispatcher.Subscribe<CallbackPollInput<Input>>(this, poll => Answer(_main, poll), _main));
            }
            else
            {
                _relay = new JitteredRelay(script.PlayerCount, jitter, _options.JitterSeed, StartTick);
                for (var slot = 0; slot < script.PlayerCount; slot++)
                {
                    var runner = Start(DeterministicGameMode.Multiplayer, _relay.Connect(PlayerSlot.FromIndex(slot)), window,
                        slot == 0 ? _options.ViewEvents?.Invoke() : null);
                    _players.Add(runner);
                    _subscriptions.Add(CallbackDispatcher.Subscribe<CallbackPollInput<Input>>(this, poll => Answer(runner, poll), runner));
                }
                _feed = _relay.ConnectSpectatorFeed();
                _main = Start(DeterministicGameMode.Multiplayer, _feed, window);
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
            _repeats!.Repeated, _repeats.SyncedDeliveries, _repeats.SyncedRepeats, _mismatchesSeen);

    /// <summary>
    /// Locally, simulates the next tick. With jitter, one round: each player's session and the observer step one
    /// tick, then the relay moves on; the observer verifies what has been confirmed, which may be no tick or several.
    /// </summary>
    public void Step()
    {
        if (_relay is null)
        {
            _main.Session.Advance(1);
            _listenerFailure?.Throw();
            ThrowSeatFault(SeatFault());
            return;
        }
        ObserverRound(PlayersRound());
    }

    /// <summary>
    /// Steps until <paramref name="isDone"/> answers true, asked before the first step and after each, exactly as a loop
    /// of <see cref="Step"/> would. With jitter the players' sessions and the relay run on a thread of their own, up to
    /// <see cref="PipelineRounds"/> rounds ahead of the observer, which is fed each round as the relay left it: the
    /// observer sees what it would see in step, so the run prints the same, but the two halves simulate side by side.
    /// Listeners are called on the calling thread.
    /// </summary>
    public void Play(Func<bool> isDone)
    {
        ArgumentNullException.ThrowIfNull(isDone);
        if (_relay is null)
        {
            while (!isDone())
            {
                Step();
            }
            return;
        }
        if (isDone())
        {
            return;
        }
        using var batches = new BlockingCollection<Round[]>(PipelineRounds / BatchRounds);
        using var stop = new CancellationTokenSource();
        var players = new Thread(() => FeedRounds(batches, stop.Token)) { Name = "players and relay", IsBackground = true };
        players.Start();
        try
        {
            foreach (var batch in batches.GetConsumingEnumerable())
            {
                foreach (var round in batch)
                {
                    ObserverRound(round);
                    if (isDone())
                    {
                        return;
                    }
                }
            }
        }
        finally
        {
            stop.Cancel();
            players.Join();
        }
    }

    /// <summary>Rounds the players' thread may run ahead of the observer.</summary>
    public const int PipelineRounds = 128;

    // Rounds go over in batches, so that the threads hand over (and wake each other) seldom.
    private const int BatchRounds = 16;

    // The players' half, on its own thread: rounds until the observer has had enough or a round fails.
    private void FeedRounds(BlockingCollection<Round[]> batches, CancellationToken stop)
    {
        try
        {
            var ended = false;
            while (!ended && !stop.IsCancellationRequested)
            {
                var batch = new List<Round>(BatchRounds);
                while (batch.Count < BatchRounds && !ended)
                {
                    var round = PlayersRound();
                    batch.Add(round);
                    ended = round.Failure is not null || round.Fault is not null;
                }
                batches.Add([.. batch], stop);
            }
        }
        catch (OperationCanceledException) when (stop.IsCancellationRequested)
        {
        }
        finally
        {
            batches.CompleteAdding();
        }
    }

    /// <summary>The verified input so far as a replay record (the run must record it: <see cref="HeadlessOptions.RecordsReplay"/>).</summary>
    public ReplayRecord RecordedReplay() => _main.Game.GetRecordedReplay();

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

    private MatchRunner Start(DeterministicGameMode mode, IDeterministicTransport? transport, int window, EventDispatcher? events = null)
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
            Events = events,
            Recording = _options.RecordsReplay ? RecordingFlags.Input : RecordingFlags.None,
            Replay = _options.Replay,
        };
        return MatchRunner.Start(new SimulationGameDefinition(), parameters.StartWithFrame(StartTick, _options.StartFrom?.Frame));
    }

    /// <summary>
    /// The players' half of a round: each player's session steps a tick, and the relay moves on; the observer's share of
    /// the relay's deliveries is taken at the point the observer steps, between the two.
    /// </summary>
    private Round PlayersRound()
    {
        var lead = int.MinValue;
        try
        {
            for (var slot = 0; slot < _players.Count; slot++)
            {
                var session = _players[slot].Session;
                // A unit picked on the polled tick must be picked on the verified frame before it: wait for it.
                var waits = _seats[slot].NeedsFrame(session.PredictedTick + 1) && session.VerifiedTick < session.PredictedTick;
                session.Advance(waits ? 0 : 1);
                lead = session.PredictedTick > lead ? session.PredictedTick : lead;
            }
            var delivered = _feed!.TakeRound(_relay!.Step);
            // Two relay steps per tick: each way takes up to half the jitter, so a record arrives up to the jitter late.
            _relay.Advance();
            _relay.Advance();
            return new Round(lead, delivered, _relay.ChecksumMismatches.Count, SeatFault(), null);
        }
        // On the players' thread a failure must reach the observer's, after the rounds before it, to be thrown there.
        catch (Exception e)
        {
            return new Round(lead, null, 0, null, ExceptionDispatchInfo.Capture(e));
        }
    }

    /// <summary>The observer's half of a round, and the checks that end a step.</summary>
    private void ObserverRound(Round round)
    {
        round.Failure?.Throw();
        var before = Tick;
        _feed!.Receive(round.Delivered!);
        // The observer predicts as far as the players have got, not past them.
        _main.Session.Advance(_main.Session.PredictedTick < round.Lead ? 1 : 0);
        _mismatchesSeen = round.Mismatches;
        _repeats!.EndStep(Tick);
        _stalledRounds = Tick > before ? 0 : _stalledRounds + 1;
        if (_stalledRounds > _stallLimit)
        {
            throw new InvalidOperationException($"The relay confirmed no tick after {Tick} for {_stalledRounds} rounds.");
        }
        _listenerFailure?.Throw();
        ThrowSeatFault(round.Fault);
    }

    private string? SeatFault()
    {
        foreach (var seat in _seats)
        {
            if (seat.Fault is { } fault)
            {
                return fault;
            }
        }
        return null;
    }

    private static void ThrowSeatFault(string? fault)
    {
        if (fault is not null)
        {
            throw new InvalidOperationException(fault);
        }
    }

    /// <summary>
    /// One round as the players' half left it: the furthest predicted tick of the players, the relay's deliveries to the
    /// observer, the checksum mismatches so far, and a seat's fault or the failure that ended the round.
    /// </summary>
    private sealed record Round(int Lead, SpectatorFeed.Round? Delivered, int Mismatches, string? Fault, ExceptionDispatchInfo? Failure);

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
