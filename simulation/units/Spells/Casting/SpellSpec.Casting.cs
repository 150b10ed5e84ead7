using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>What every spell kind answers when a team casts it, and the rules all spells share.</summary>
public abstract unsafe partial class SpellSpec
{
    /// <summary>Runs once at the moment of a successful cast.</summary>
    public abstract void Cast(Frame f, EntityHandle team, FixedVector2 position);

    /// <summary>Runs once when the cast's wind-up has elapsed.</summary>
    public virtual void WindUpComplete(Frame f, SpellCasting spellCasting)
    {
    }

    /// <summary>A spell-specific precondition; <paramref name="message"/> tells the player why not.</summary>
    public virtual bool CanCast(Frame f, EntityHandle team, FixedVector2 position, out string message)
    {
        message = "";
        return true;
    }

    /// <summary>True while a spell entity that has existed <paramref name="spellFrame"/> ticks is still winding up.</summary>
    public bool IsInWindUp(Frame f, int spellFrame) => (Fixed)spellFrame < WindUpSeconds * f.SessionConfig.UpdateFPS;

    public bool CastPositionValid(Frame f, EntityHandle team, FixedVector2 position) =>
        !HasCastingRangeIndicator || IsCastPositionFarEnoughFromEnemyBase(f, team, position);

    /// <summary>Short of both the team's vision (pushed by the fog offset) and a margin before the enemy base, within the battlefield's depth.</summary>
    public static bool IsCastPositionFarEnoughFromEnemyBase(Frame f, EntityHandle team, FixedVector2 position)
    {
        if (!f.TryGet<Team>(team, out var t))
        {
            return false;
        }
        var config = f.SimulationConfig;
        if (position.Y < -config.BattlefieldDepth || position.Y > config.BattlefieldDepth)
        {
            return false;
        }
        var d = t.DirectionInt();
        var fogLimit = t.VisionCutoff + config.CastFogOffset * d;
        var baseLimit = EnemyTeamBasePosition(f, t).X - config.CastMinOffsetFromBase * d;
        var limit = fogLimit * d > baseLimit * d ? baseLimit : fogLimit;
        return position.X * d < limit * d;
    }

    /// <summary>The first enemy base marker's position, or zero when the frame has none.</summary>
    public static FixedVector3 EnemyTeamBasePosition(Frame f, Team team)
    {
        var filter = f.Filter<BaseMarker, EntityTransform>();
        while (filter.NextUnsafe(out _, out var marker, out var transform))
        {
            if (marker->Side != team.Side)
            {
                return transform->Position;
            }
        }
        return FixedVector3.Zero;
    }

    /// <summary>A spell entity on the casting team at the cast's x, keeping the prototype's rotation.</summary>
    public static EntityHandle CreateSpellEntity(Frame f, AssetRefEntityTemplate prototype, EntityHandle team, FixedVector2 position)
    {
        var entity = f.Create(prototype);
        if (entity == EntityHandle.None)
        {
            return entity;
        }
        if (f.TryGetPointer<EntityTransform>(entity, out var transform))
        {
            transform->Position = new FixedVector3(position.X, Fixed.Zero, Fixed.Zero);
        }
        var side = f.TryGet<Team>(team, out var t) ? t.Side : default;
        TeamMembership.Join(f, entity, team, side);
        return entity;
    }
}
