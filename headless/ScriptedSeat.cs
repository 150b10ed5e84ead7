using Vallorin.Deterministic;
using Vallorin.Simulation;

namespace Vallorin.Headless;

/// <summary>
/// One player slot following the script: it answers the slot's input polls (not at all while the player is not
/// present) and sends the player's record and commands from inside the poll of the tick each one rides. A tick
/// carries at most one of them, so one sent on a busy tick rides the next free tick, as the runner's queue would
/// have it; a run that starts from a snapshot skips those that rode before the snapshot's tick.
/// </summary>
internal sealed class ScriptedSeat
{
    private readonly int _slot;
    private readonly ScriptedPlayer? _player;
    private readonly List<ScriptedInput> _inputs;
    private readonly List<(int Tick, byte[]? PlayerData, DeterministicCommand? Command)> _sends = [];
    private int _nextSend;

    public ScriptedSeat(MatchScript script, int slot, int startTick)
    {
        _slot = slot;
        _player = slot < script.Players.Count ? script.Players[slot] : null;
        _inputs = [.. script.Actions.OfType<ScriptedInput>().Where(i => i.Player == slot)];
        var wanted = new List<(int Tick, byte[]? PlayerData, DeterministicCommand? Command)>();
        if (_player?.JoinTick is { } join)
        {
            wanted.Add((join, RuntimePlayer.ToByteArray(_player.Record), null));
        }
        wanted.AddRange(script.Actions.OfType<ScriptedCommand>().Where(c => c.Player == slot).Select(c => (c.Tick, (byte[]?)null, (DeterministicCommand?)c.Command)));
        // Stable by tick: on one tick the record goes before the commands, and commands keep their script order.
        var ride = 0;
        foreach (var send in wanted.OrderBy(s => s.Tick))
        {
            ride = send.Tick > ride ? send.Tick : ride + 1;
            if (ride > startTick)
            {
                _sends.Add((ride, send.PlayerData, send.Command));
            }
        }
    }

    /// <summary>Set when a poll could not be answered as the script means it; the match stops on it.</summary>
    public string? Fault { get; private set; }

    /// <summary>Whether the input of <paramref name="tick"/> picks its unit from the frame before it.</summary>
    public bool NeedsFrame(int tick) => _player is not null && _player.IsPresent(tick) && ActiveInput(tick)?.Selector is not null;

    /// <summary>Answers the slot's poll; <paramref name="frame"/> is the newest frame of the polling session.</summary>
    public void Answer(CallbackPollInput<Input> poll, DeterministicGame<Frame> game, Frame frame)
    {
        var tick = poll.Tick;
        if (_nextSend < _sends.Count && _sends[_nextSend].Tick == tick)
        {
            var (_, data, command) = _sends[_nextSend++];
            if (data is not null)
            {
                game.SendPlayerData(poll.Player, data);
            }
            else
            {
                game.SendCommand(poll.Player, command!);
            }
        }
        if (_player is null || !_player.IsPresent(tick))
        {
            return;
        }
        var scripted = ActiveInput(tick);
        var input = scripted?.Input ?? default;
        if (scripted?.Selector is { } selector)
        {
            // The unit is picked on the frame the tick is simulated from; any other frame could pick another unit.
            if (frame.Number != tick - 1)
            {
                Fault ??= $"player {_slot}'s input of tick {tick} picks a unit, but its session polled it on frame {frame.Number}";
            }
            input.EntitySelected = selector.Resolve(frame);
        }
        poll.SetInput(input, repeatable: false);
    }

    /// <summary>The input held on <paramref name="tick"/>: of overlapping ones, the last in the script.</summary>
    private ScriptedInput? ActiveInput(int tick)
    {
        for (var i = _inputs.Count - 1; i >= 0; i--)
        {
            // The difference, not the sum: a hold up to int.MaxValue must not wrap.
            if (tick >= _inputs[i].Tick && tick - _inputs[i].Tick < _inputs[i].Ticks)
            {
                return _inputs[i];
            }
        }
        return null;
    }
}
