using System.Reflection;
using Quantum.Core;

namespace Quantum.Headless;

/// <summary>
/// One scripted match on the framework's local runner, stepped one tick at a time as fast as it computes: player
/// records and commands go out on their ticks, and each slot answers its input poll once its player has joined (an
/// unanswered slot reads as not present). Every delivered event reaches <see cref="EventDelivered"/>.
/// </summary>
public sealed class HeadlessMatch : IDisposable
{
    private static readonly MethodInfo SubscribeMethod =
        typeof(HeadlessMatch).GetMethod(nameof(SubscribeEvent), BindingFlags.NonPublic | BindingFlags.Static)!;

    private readonly MatchScript _script;
    private readonly MatchRunner _runner;
    private readonly DeterministicGame<Frame> _game;
    private readonly CallbackSubscription _poll;
    private readonly List<EventSubscription> _events = [];

    public HeadlessMatch(MatchScript script)
    {
        ArgumentNullException.ThrowIfNull(script);
        _script = script;
        _runner = MatchRunner.Start(new SimulationGameDefinition(), new SessionStartParameters
        {
            Mode = DeterministicGameMode.Local,
            RuntimeConfig = RuntimeConfig.ToByteArray(script.RuntimeConfig),
            SessionConfig = new DeterministicConfig { PlayerCount = script.PlayerCount, UpdateFPS = script.UpdateFPS, ChecksumInterval = 0 },
            LocalPlayerCount = script.PlayerCount,
            TimeSource = SessionTimeSource.Manual,
            AssetServices = AssetServices.Instance,
            EventDelivery = EventFlags.Client,
            Recording = RecordingFlags.None,
        });
        _game = (DeterministicGame<Frame>)_runner.Game;
        _poll = CallbackDispatcher.Subscribe<CallbackPollInput<Input>>(this, AnswerPoll, _runner);
        foreach (var type in typeof(Frame).Assembly.GetTypes().Where(t => t.IsSubclassOf(typeof(EventBase)) && !t.IsAbstract))
        {
            _events.Add((EventSubscription)SubscribeMethod.MakeGenericMethod(type).Invoke(null, [_game.Events, this, (Action<EventBase>)Deliver])!);
        }
    }

    /// <summary>Each event as it is delivered; the object is pooled, so read it at once and keep nothing of it.</summary>
    public event Action<EventBase>? EventDelivered;

    /// <summary>The newest frame; every frame is verified off line.</summary>
    public Frame Frame => _game.Frames.Verified;

    public int Tick => Frame.Number;

    /// <summary>Simulates the next tick, after handing the runner what the script sends on it.</summary>
    public void Step()
    {
        var next = Tick + 1;
        for (var slot = 0; slot < _script.Players.Count; slot++)
        {
            if (_script.Players[slot].JoinTick == next)
            {
                _game.SendPlayerData(PlayerSlot.FromIndex(slot), RuntimePlayer.ToByteArray(_script.Players[slot].Record));
            }
        }
        foreach (var action in _script.Actions)
        {
            if (action is ScriptedCommand command && command.Tick == next)
            {
                _game.SendCommand(PlayerSlot.FromIndex(command.Player), command.Command);
            }
        }
        _runner.Session.Advance(1);
    }

    public void Dispose()
    {
        _poll.Dispose();
        foreach (var subscription in _events)
        {
            subscription.Dispose();
        }
        _runner.Shutdown(immediate: true);
    }

    private static EventSubscription SubscribeEvent<T>(EventDispatcher dispatcher, object owner, Action<EventBase> handler) where T : EventBase
        => dispatcher.Subscribe<T>(owner, e => handler(e));

    private void Deliver(EventBase ev) => EventDelivered?.Invoke(ev);

    private void AnswerPoll(CallbackPollInput<Input> poll)
    {
        var slot = poll.Player.Index;
        if (slot >= _script.Players.Count || !_script.Players[slot].IsPresent(poll.Tick))
        {
            return;
        }
        var input = default(Input);
        foreach (var action in _script.Actions)
        {
            if (action is ScriptedInput scripted && scripted.Player == slot && poll.Tick >= scripted.Tick && poll.Tick < scripted.Tick + scripted.Ticks)
            {
                input = scripted.Input;
            }
        }
        poll.SetInput(input, repeatable: false);
    }
}
