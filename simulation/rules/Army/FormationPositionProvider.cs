using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>
/// The positions a team's formation anchor steps through, from inside its own base to the enemy base, and the
/// stance each of them implies.
/// </summary>
public static class FormationPositionProvider
{
    private static readonly Fixed BaseDepth = 5;

    public static Fixed InsideOwnBase(EntityTransform baseTransform, Team team)
        => team.Side == Side.Left ? baseTransform.Position.X - BaseDepth : baseTransform.Position.X + BaseDepth;

    public static Fixed InFrontOfOwnBase(Frame f, EntityTransform baseTransform, Team team)
    {
        var config = f.SimulationConfig;
        var dir = team.DirectionInt();
        return baseTransform.Position.X + (config.StatueOffsetFromBase + config.DefendFrontOfBaseOffsetX) * dir;
    }

    /// <summary>The mirror of the own base, a little way into the enemy base (the field is symmetric about X = 0).</summary>
    public static Fixed EnemyBase(EntityTransform baseTransform, Team team)
        => team.Side == Side.Left ? BaseDepth - baseTransform.Position.X : -BaseDepth - baseTransform.Position.X;

    public static HeapList<FormationPosition> BuildFormationPositions(Frame f, Team team, EntityTransform baseTransform)
    {
        var entries = new List<FormationPosition>
        {
            new() { Position = InsideOwnBase(baseTransform, team) },
            new() { Position = InFrontOfOwnBase(f, baseTransform, team) },
        };
        var points = f.Filter<CapturePoint, EntityTransform>();
        while (points.Next(out var point, out CapturePoint _, out EntityTransform transform))
        {
            entries.Add(new FormationPosition { CapturePointEntityRef = point, Position = transform.Position.X });
        }
        entries.Add(new FormationPosition { Position = EnemyBase(baseTransform, team) });
        var dir = team.DirectionInt();
        // Insertion sort: stable, and it only asks "does a come after b", which keeps the uneven comparison of
        // positions less than one unit apart well defined.
        for (var i = 1; i < entries.Count; i++)
        {
            for (var k = i; k > 0 && Compare(entries[k - 1], entries[k], dir) > 0; k--)
            {
                (entries[k - 1], entries[k]) = (entries[k], entries[k - 1]);
            }
        }
        var handle = f.Heap.AllocateList<FormationPosition>();
        var list = f.Heap.Resolve(handle);
        foreach (var entry in entries)
        {
            list.Add(entry);
        }
        return handle;
    }

    private static long Compare(FormationPosition a, FormationPosition b, int dir)
        => dir * (FixedMath.Floor(a.Position - b.Position).RawValue >> Fixed.FractionBits);

    public static FormationPosition DetermineFormationPosition(Frame f, Formations formations, FormationCommand command)
    {
        var positions = f.Heap.Resolve(formations.FormationPositions);
        var index = IndexOf(positions, formations.CurrentFormationPosition);
        return command switch
        {
            FormationCommand.Garrison => positions[0],
            FormationCommand.Forward => positions[index + 1 < positions.Count ? index + 1 : positions.Count - 1],
            _ => positions[index - 1 > 1 ? index - 1 : 1],
        };
    }

    /// <summary>The first index at the anchor's X (the capture point is not compared), 0 when none.</summary>
    public static int GetCurrentFormationIndex(Frame f, Formations formations)
    {
        var index = IndexOfPosition(f.Heap.Resolve(formations.FormationPositions), formations.CurrentFormationPosition.Position);
        return index < 0 ? 0 : index;
    }

    public static Stance DetermineStanceFromFormationPosition(Frame f, Formations formations)
        => StanceOfIndex(GetCurrentFormationIndex(f, formations));

    public static Stance StanceOfIndex(int index) => index switch
    {
        0 => Stance.Garrison,
        1 => Stance.Defend,
        _ => Stance.Attack,
    };

    /// <summary>The first index whose X is <paramref name="x"/>, −1 when none.</summary>
    public static int IndexOfPosition(HeapListRef<FormationPosition> positions, Fixed x)
    {
        for (var i = 0; i < positions.Count; i++)
        {
            if (positions[i].Position == x)
            {
                return i;
            }
        }
        return -1;
    }

    private static int IndexOf(HeapListRef<FormationPosition> positions, FormationPosition position)
    {
        for (var i = 0; i < positions.Count; i++)
        {
            if (positions[i].Position == position.Position && positions[i].CapturePointEntityRef == position.CapturePointEntityRef)
            {
                return i;
            }
        }
        return -1;
    }
}
