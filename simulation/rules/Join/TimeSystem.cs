using Vallorin.Deterministic;

namespace Vallorin.Simulation.Systems;

/// <summary>The match clock: 0 until the game has started, then one delta time per tick (0 after game over).</summary>
public sealed unsafe class TimeSystem : SystemMainThread<Frame>
{
    public override void Update(Frame f)
    {
        if (f.Global->HasGameStarted)
        {
            f.Global->Time += f.Global->DeltaTime;
        }
    }
}
