using Vallorin.Deterministic;
using Vallorin.ToyGame;

namespace Vallorin.Deterministic.Tests.Runner;

/// <summary>
/// A scripted match: each player's input is a function of player and tick, every player sends its data on
/// tick <see cref="FirstAnsweredTick"/>, and commands go out on fixed ticks. Everything is sent from inside the
/// poll of the tick it belongs to, so local and online runs put it on the same ticks. Polls for ticks before
/// <see cref="FirstAnsweredTick"/> stay unanswered, as an online client's first ticks of input delay are.
/// </summary>
internal sealed class ToyScript(int firstAnsweredTick = 1)
{
    public int FirstAnsweredTick { get; } = firstAnsweredTick;

    public static Input InputOf(int player, int tick) => new()
    {
        MoveX = (tick / 7 + player) % 3 - 1,
        MoveY = (tick / 11 + 2 * player) % 3 - 1,
        Buttons = (tick + player) % 5 == 0 ? 1 : 0,
    };

    public CallbackSubscription Attach(MatchRunner runner)
        => CallbackDispatcher.Subscribe<CallbackPollInput<Input>>(this, Answer, runner);

    private void Answer(CallbackPollInput<Input> poll)
    {
        var tick = poll.Tick;
        if (tick < FirstAnsweredTick)
        {
            return;
        }
        var player = poll.Player;
        var game = poll.Game;
        if (tick == FirstAnsweredTick)
        {
            game.SendPlayerData(player, new ToyPlayer { Name = $"P{player.Index}", StartGold = 50 + player.Index }.ToByteArray());
        }
        if (tick % 13 == player.Index + 4)
        {
            game.SendCommand(player, new SpawnCommand { Count = 2, X = Fixed.FromRaw((tick - 30) * 65536) });
        }
        if (tick % 17 == player.Index + 9)
        {
            game.SendCommand(player, new PulseCommand());
        }
        poll.SetInput(InputOf(player.Index, tick), repeatable: false);
    }
}
