namespace Vallorin.Deterministic;

/// <summary>The map's 2D box (the battlefield's extent): kept as data for the game, never queried by physics.</summary>
public struct MapBounds2D
{
    public FixedVector2 Center;

    /// <summary>Half-extents: x along the battlefield, y the battlefield's depth (world z).</summary>
    public FixedVector2 Extents;

    public readonly Fixed MinX => Center.X - Extents.X;

    public readonly Fixed MaxX => Center.X + Extents.X;

    public readonly Fixed MinY => Center.Y - Extents.Y;

    public readonly Fixed MaxY => Center.Y + Extents.Y;
}
