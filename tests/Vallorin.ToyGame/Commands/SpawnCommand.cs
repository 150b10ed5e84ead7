/*
 * Limits the requested count on execution, then spawns the walkers one by one through SpawnSystem.
 */
namespace Vallorin.ToyGame;

/// <summary>Spawns <see cref="Count"/> walkers at <see cref="X"/>.</summary>
public sealed class SpawnCommand : DeterministicExecutableCommand<Frame>
{
    public const int MaxCount = 64;

    public int Count;
    public Fixed X;

    public override void Serialize(BitStream stream)
    {
        // The same calls read and write, so their order is the wire format.
        stream.Serialize(ref Count);
        stream.Serialize(ref X);
    }

    public override void Execute(Frame frame, PlayerSlot player)
    {
        // A count of -3 gives 0, and 100 gives 64.
        var count = Count < 0 ? 0 : Count > MaxCount ? MaxCount : Count;
        for (var i = 0; i < count; i++)
        {
            SpawnSystem.Spawn(frame, X);
        }
    }
}
