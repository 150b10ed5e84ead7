using Vallorin.Deterministic;

namespace Vallorin.Simulation.Systems;

/// <summary>
/// Places the map's entities when a match initialises, as one batch (references between them use batch indices).
/// Its static colliders go on each frame's context when the frame is made.
/// </summary>
public sealed class MapEntityPlacementSystem : SystemSignalsOnly<Frame>
{
    public override void OnInit(Frame frame)
    {
        ArgumentNullException.ThrowIfNull(frame);
        if (frame.Map is not { } map)
        {
            return;
        }
        map.CreateEntities(frame);
    }
}
