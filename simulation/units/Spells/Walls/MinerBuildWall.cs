using System.Globalization;
using Vallorin.Deterministic;
using Vallorin.Simulation.Systems;

namespace Vallorin.Simulation;

/// <summary>
/// A miner raises a defensive wall one unit ahead of itself for a gold price, on the build animation's "Mine" event.
/// Miners get it from the wall upgrade research; only players use it, so the computer never asks for it.
/// </summary>
public sealed unsafe class MinerBuildWall : AbilitySpec
{
    public const string MaxWallsMessage = "Already at max of {0} walls";
    public const string TooCloseMessage = "Unable to build this close to enemy base";
    public const string GoldMessage = "{0} Gold required to build wall";

    // The ability ends once this share of the build animation has played: 0.9 as the raw value the rule gives.
    private static readonly Fixed EndShare = Fixed.FromRaw(58983); // ~0.90001

    /// <summary>The wall; it carries <see cref="EntityTransform"/>, <see cref="TeamMember"/>, <see cref="Health"/> and <see cref="Wall"/>.</summary>
    public AssetRefEntityTemplate WallPrototype;

    public AssetRefAnimationSpec BuildAnimation;

    public AssetRefVFXSpec AssetRefWallRiseVfx;

    /// <summary>The wall upgrade research's card: the wall counts as it, and the research level read through it sets the wall's health.</summary>
    public AssetRefSlottableSpec AssetRefSlottableSpec;

    /// <summary>The wall upgrade research whose level records give the wall's health.</summary>
    public AssetRefResearchSpec AssetRefMinerWallUpgrade;

    public int MaxWalls = 2;

    public Fixed BuildTimeSeconds = 2;

    public int GoldCost = 300;

    public static int WallCount(Frame f, EntityHandle team) => WallRise.WallCount(f, team);

    /// <summary>Players only.</summary>
    public override void AiUpdate(Frame f, EntityHandle unit, AbilityCoordinator* coordinator, AbilityData ability, int index)
    {
    }

    public override AbilityData Cast(Frame f, EntityHandle unit, AbilityCoordinator* coordinator, AbilityData ability)
    {
        if (!f.TryGet<TeamMember>(unit, out var member) || !f.TryGet<EntityTransform>(unit, out var transform))
        {
            return ability;
        }
        var team = member.Team;
        if (WallCount(f, team) >= MaxWalls)
        {
            return Refuse(f, unit, ability, string.Format(CultureInfo.InvariantCulture, MaxWallsMessage, MaxWalls));
        }
        if (!SpellSpec.IsCastPositionFarEnoughFromEnemyBase(f, team, new FixedVector2(transform.Position.X, transform.Position.Z)))
        {
            return Refuse(f, unit, ability, TooCloseMessage);
        }
        if (!f.TryGet<Team>(team, out var owner) || owner.Gold < GoldCost)
        {
            return Refuse(f, unit, ability, string.Format(CultureInfo.InvariantCulture, GoldMessage, GoldCost));
        }
        if (!CanCast(f, unit, coordinator, ability))
        {
            return ability;
        }
        ability = base.Cast(f, unit, coordinator, ability);
        f.Signals.SetAnimationExplicit(unit, AnimationType.Ability, BuildAnimation, false, Fixed.One);
        // Paid now: a cast cancelled before its event builds nothing and is not refunded.
        TeamSystem.TakeGold(f, team, GoldCost);
        return ability;
    }

    public override AbilityData Update(Frame f, EntityHandle unit, AbilityCoordinator* coordinator, AbilityData ability)
    {
        if (f.TryGetPointer<Movement>(unit, out var movement))
        {
            movement->Velocity = FixedVector3.Zero;
        }
        if (!f.TryGet<SkeletonAnimator>(unit, out var animator))
        {
            return ability;
        }
        if (!animator.hasTriggeredEvent && f.FindAsset(animator.CurrentlyPlayingAnimation) is { } animation)
        {
            foreach (var animationEvent in animation.Events)
            {
                if (animationEvent.Time < animator.timeHasBeenPlaying && animationEvent.EventName == "Mine")
                {
                    BuildWall(f, unit);
                    animator.hasTriggeredEvent = true;
                    f.Set(unit, animator);
                }
            }
        }
        if (EndShare * animator.animationLength < animator.timeHasBeenPlaying)
        {
            ability = FinishCast(f, unit, coordinator, ability);
        }
        return ability;
    }

    /// <summary>A rising wall one unit ahead of the miner along the battlefield, on the ground at depth 0.</summary>
    public EntityHandle BuildWall(Frame f, EntityHandle miner)
    {
        if (!f.TryGet<TeamMember>(miner, out var member) || !f.TryGet<EntityTransform>(miner, out var transform))
        {
            return EntityHandle.None;
        }
        var facesRight = f.TryGet<Movement>(miner, out var movement) && movement.DirectionFacing == Direction.Right;
        var x = facesRight ? transform.Position.X + 1 : transform.Position.X - 1;
        var wall = WallRise.Raise(f, WallPrototype, member.Team, x, AssetRefSlottableSpec, BuildTimeSeconds, AssetRefWallRiseVfx);
        if (f.TryGetPointer<Health>(wall, out var health) && ResearchedWallHealth(f, member.Team) is { } researched)
        {
            health->Max = researched;
        }
        return wall;
    }

    /// <summary>
    /// The wall health of the team's research level, or null (keep the template's) when the team holds no such
    /// research or the level has no record. A level of 0 reads the first record.
    /// </summary>
    private Fixed? ResearchedWallHealth(Frame f, EntityHandle team)
    {
        if (!ResearchProgress.TryGetStatus(f, team, AssetRefSlottableSpec, out var status)
            || f.FindAsset(AssetRefMinerWallUpgrade) is not MinerWallUpgrade upgrade)
        {
            return null;
        }
        var index = status.ResearchLevel > 0 ? status.ResearchLevel - 1 : 0;
        return index < upgrade.LevelStats.Length && upgrade.LevelStats[index] is { } level ? level.WallHealth : null;
    }

    private static AbilityData Refuse(Frame f, EntityHandle miner, AbilityData ability, string message)
    {
        if (f.TryGet<UserControl>(miner, out var control))
        {
            f.Events.MessageToUser(control.Player, message);
        }
        return ability;
    }
}
