/*
 * Sets up the mines once, in OnInit, and does nothing per frame. For each base marker that
 * qualifies, CreateMinesForSide turns the positioning asset's layout into world positions around
 * that base, and CreateMineAtPosition creates and fills each mine.
 */
using Vallorin.Deterministic;

namespace Vallorin.Simulation.Systems;

/// <summary>Places each side's gold and mana mines at initialisation; the Right side's are the Left side's mirrored.</summary>
public sealed unsafe class MineSystem : SystemMainThread<Frame>
{
    public override void Update(Frame f)
    {
    }

    public override void OnInit(Frame f)
    {
        if (f.FindAsset(f.RuntimeConfig.AssetRefGameTypeSpec) is not { HasMines: true })
        {
            return;
        }
        var ambush = f.Global->GameFeatures.AmbushWinCondition;
        var markers = f.Filter<BaseMarker, EntityTransform>();
        while (markers.Next(out _, out BaseMarker marker, out EntityTransform transform))
        {
            // In an ambush match only the ambushed side gets mines.
            if (ambush.IsAmbush && marker.Side != ambush.SideThatIsBeingAmbushed)
            {
                continue;
            }
            CreateMinesForSide(f, marker.Side, transform);
        }
    }

    public static void CreateMinesForSide(Frame f, Side side, in EntityTransform baseTransform)
    {
        if (f.FindAsset(f.SimulationConfig.DefaultMinePositioningSpec) is not { } positioning)
        {
            return;
        }
        var d = side == Side.Right ? -1 : 1;
        foreach (var mine in positioning.MinePositions)
        {
            // The layout's Y becomes depth, and both axes change sign for Right, which turns the
            // layout half a circle about the base. With a starting offset of 3, a mine at (4, 2)
            // lands at +7, +2 for Left and at -7, -2 for Right.
            var offset = new FixedVector3((mine.Position.X + positioning.StartingOffset) * d, Fixed.Zero, mine.Position.Y * d);
            CreateMineAtPosition(f, mine.MineEntityPrototype, baseTransform.Position + offset);
        }
    }

    public static EntityHandle CreateMineAtPosition(Frame f, AssetRefEntityTemplate prototype, FixedVector3 position)
    {
        var mine = f.Create(prototype);
        if (mine.IsNone)
        {
            return mine;
        }
        if (f.TryGetPointer<EntityTransform>(mine, out var transform))
        {
            transform->Position = position;
        }
        else
        {
            // A template without a transform is given one here, so the mine still gets its
            // position.
            f.Set(mine, EntityTransform.Create(position));
        }
        if (f.TryGetPointer<GoldMine>(mine, out var gold))
        {
            gold->AmountRemaining = gold->TotalInMine;
        }
        return mine;
    }
}
