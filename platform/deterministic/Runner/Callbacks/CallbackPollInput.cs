namespace Vallorin.Deterministic;

/// <summary>
/// Asks for a local player's input of one tick. A listener answers with <see cref="SetInput"/>; left unanswered
/// (spectator, not started, scene loading), the slot sends an all-zero record flagged as not present. One
/// object per session is reused for every poll.
/// </summary>
public sealed class CallbackPollInput<TInput> : CallbackBase where TInput : struct
{
    internal CallbackPollInput(DeterministicGame game) : base(game)
    {
    }

    /// <summary>The local player whose input is asked for.</summary>
    public PlayerSlot Player { get; private set; }

    /// <summary>The tick the input will be applied to (the predicted tick plus the input delay online).</summary>
    public int Tick { get; private set; }

    public bool IsAnswered { get; private set; }

    public TInput Input { get; private set; }

    public bool Repeatable { get; private set; }

    /// <param name="repeatable">Whether the relay may repeat this record when the next one is missing.</param>
    public void SetInput(TInput input, bool repeatable)
    {
        Input = input;
        Repeatable = repeatable;
        IsAnswered = true;
    }

    internal void Begin(PlayerSlot player, int tick)
    {
        Player = player;
        Tick = tick;
        Input = default;
        Repeatable = false;
        IsAnswered = false;
    }
}
