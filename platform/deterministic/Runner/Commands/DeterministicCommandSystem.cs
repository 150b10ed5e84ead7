namespace Vallorin.Deterministic;

/// <summary>Executes, each tick and in increasing player order, the command each player sent for that tick.</summary>
public sealed class DeterministicCommandSystem : SystemMainThread<FrameBase>
{
    public override void Update(FrameBase frame)
    {
        for (var index = 0; index < frame.TickPlayerCount; index++)
        {
            var player = PlayerSlot.FromIndex(index);
            if (frame.GetPlayerCommand(player) is DeterministicExecutableCommand command)
            {
                command.Execute(frame, player);
            }
        }
    }
}
