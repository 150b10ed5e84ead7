namespace Vallorin.Deterministic;

/// <summary>A command that <see cref="DeterministicCommandSystem"/> executes on the tick it arrives with.</summary>
public abstract class DeterministicExecutableCommand : DeterministicCommand
{
    public abstract void Execute(FrameBase frame, PlayerSlot player);
}

/// <summary>An executable command of a game whose frame type is <typeparamref name="TFrame"/>.</summary>
public abstract class DeterministicExecutableCommand<TFrame> : DeterministicExecutableCommand where TFrame : FrameBase
{
    public sealed override void Execute(FrameBase frame, PlayerSlot player) => Execute((TFrame)frame, player);

    public abstract void Execute(TFrame frame, PlayerSlot player);
}
