using Quantum.Core;

namespace Quantum.Systems;

/// <summary>
/// Places the map when a match initialises: its static colliders for the session's frames, then its entities as
/// one batch (references between them use batch indices).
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
        map.PlaceStaticColliders(frame.Context);
        map.CreateEntities(frame);
    }
}
