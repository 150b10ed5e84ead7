using Vallorin.Deterministic;

namespace Vallorin.Simulation.Systems;

/// <summary>
/// Keeps hit points in bounds, runs the death sequence once when they reach zero, walks injured generals home to
/// be rebuilt, and applies heals.
/// </summary>
public sealed unsafe class HealthSystem : SystemMainThread<Frame>, ISignalUnitHeal
{
    private static readonly Fixed LongestCorpseSeconds = 50;
    private static readonly Fixed ShortestCorpseSeconds = 3;
    private static readonly Fixed RubbleSeconds = Fixed.Half;
    private static readonly Fixed InjuredHomeMargin = 5;
    private static readonly Fixed HealMarkerOffset = Fixed.Half;

    public override void Update(Frame f)
    {
        var living = f.Filter<Health, EntityTransform>();
        while (living.Next(out var entity))
        {
            // The living keep their health in bounds in place; only a death takes the whole step on a copy.
            var health = f.GetPointer<Health>(entity);
            var current = BoundedCurrent(*health);
            if (current > Fixed.Zero || health->IsDead)
            {
                health->Current = current;
                continue;
            }
            DeathUpdate(f, *health, entity);
        }

        var injured = f.Filter<Health, InjuredOnDeath, TeamMember, Movement>();
        while (injured.NextUnsafe(out var entity, out var health, out var injuredOnDeath, out var teamMember, out var movement))
        {
            if (health->IsDead && f.Has<EntityTransform>(entity) && f.Has<FormationMember>(entity))
            {
                WalkInjuredHome(f, entity, *injuredOnDeath, *teamMember, movement);
            }
        }
    }

    /// <summary>The bounds and death step of one entity, on a copy of its health that is stored at the end.</summary>
    public static void DeathUpdate(Frame f, Health health, EntityHandle entity)
    {
        health = KeepHealthInBounds(health);
        if (health.Current > Fixed.Zero || health.IsDead)
        {
            f.Set(entity, health);
            return;
        }

        var injured = f.Has<InjuredOnDeath>(entity);
        var card = f.TryGet<TeamMember>(entity, out var teamMember) ? teamMember.SlottableSpecRef : default;
        if (!injured)
        {
            f.Signals.OnUnitPreRemoved(entity, card);
            f.Signals.SetDeathAnimation(entity, health.LastDamageParameters.IsHeadshot);
            f.Events.OnUnitDeath(entity);
            SetRemoveAfterTime(f, entity);
        }
        RemoveComponentsOnDeath(f, entity);
        if (f.TryGet<UserControl>(entity, out var userControl))
        {
            f.Events.UnitSelected(EntityHandle.None, userControl.Player);
            var facing = f.TryGet<Movement>(entity, out var movement) ? movement.DirectionFacing : Direction.Left;
            f.Events.Vibrate(userControl.Player, VibrateAmount.Killed, facing);
            f.Remove<UserControl>(entity);
        }
        SetCorrectDirectionFacingOnHeadshot(f, health, entity);
        health.IsDead = true;
        // Stored before the removal signal: its handlers may end the match, which kills the side's buildings through
        // this same step, and a statue must not die (and draw its corpse time) a second time.
        f.Set(entity, health);
        if (!injured)
        {
            f.Signals.OnUnitRemoved(entity, card);
        }
    }

    /// <summary><paramref name="health"/> with its current points clamped into zero to the maximum.</summary>
    public static Health KeepHealthInBounds(Health health)
    {
        health.Current = BoundedCurrent(health);
        return health;
    }

    private static Fixed BoundedCurrent(in Health health) => FixedMath.Clamp(health.Current, Fixed.Zero, health.Max);

    /// <summary>
    /// Starts the corpse timer: longer the fuller the battlefield (3 s empty, 50 s at both sides' full population),
    /// plus 0 to 5 random whole seconds; rubble of a wall lasts half a second (the draw still happens).
    /// </summary>
    public static void SetRemoveAfterTime(Frame f, EntityHandle entity)
    {
        var population = 0;
        var teams = f.Filter<Team>();
        while (teams.Next(out _, out Team team))
        {
            population += team.Population;
        }
        var share = (Fixed)population / (2 * f.SimulationConfig.MaxPopulation);
        var t = FixedMath.Clamp01(Fixed.One - share);
        var seconds = FixedMath.Lerp(LongestCorpseSeconds, ShortestCorpseSeconds, t) + f.RNG->Next(0, 6);
        if (f.Has<Wall>(entity))
        {
            seconds = RubbleSeconds;
        }
        f.Set(entity, new RemoveAfterTime { TimeUntilRemoval = seconds });
    }

    /// <summary>Takes from a dead entity everything that lets it be targeted, attack, think or be hit by physics.</summary>
    public static void RemoveComponentsOnDeath(Frame f, EntityHandle entity)
    {
        f.Remove<AiTargeter>(entity);
        f.Remove<MeleeAttack>(entity);
        f.Remove<Targetable>(entity);
        f.Remove<AbilityCoordinator>(entity);
        f.Remove<PhysicsCollider3D>(entity);
        f.Remove<RangedAttack>(entity);
        f.Remove<PassiveHeal>(entity);
        f.Remove<Stun>(entity);
        f.Remove<Slow>(entity);
        f.Remove<Poison>(entity);
        f.Remove<Burn>(entity);
        f.Remove<UnitAiOverride>(entity);
        f.Remove<Electric>(entity);
        f.Remove<HealOverTime>(entity);
    }

    /// <summary>Stops the corpse and, after a headshot by a known shooter, turns it to face the shooter.</summary>
    public static void SetCorrectDirectionFacingOnHeadshot(Frame f, Health health, EntityHandle entity)
    {
        if (!f.TryGetPointer<Movement>(entity, out var movement))
        {
            return;
        }
        movement->MoveVector = FixedVector2.Zero;
        var last = health.LastDamageParameters;
        if (last.IsHeadshot && !last.SourceEntity.IsNone)
        {
            movement->DirectionFacing = last.Direction == Direction.Right ? Direction.Left : Direction.Right;
        }
    }

    public void UnitHeal(Frame f, EntityHandle unit, Fixed healAmount, EntityHandle healer)
    {
        if (!f.TryGetPointer<Health>(unit, out var health))
        {
            return;
        }
        var amount = FixedMath.Min(healAmount, health->Max - health->Current);
        if (amount <= Fixed.Zero)
        {
            return;
        }
        health->Current += amount;

        var position = f.TryGet<EntityTransform>(unit, out var transform) ? transform.Position : FixedVector3.Zero;
        var direction = Direction.Left;
        if (f.TryGet<TeamMember>(healer, out var healerMember))
        {
            direction = TowardEnemy(healerMember.Side);
        }
        else if (f.TryGet<Team>(healer, out var healerTeam))
        {
            direction = TowardEnemy(healerTeam.Side);
            var baseX = f.TryGet<EntityTransform>(healer, out var baseTransform) ? baseTransform.Position.X : Fixed.Zero;
            position.X = healerTeam.Side == Side.Left ? baseX - HealMarkerOffset : baseX + HealMarkerOffset;
        }
        f.Events.UnitHealed(unit, amount, direction, position);
    }

    private static void WalkInjuredHome(Frame f, EntityHandle entity, InjuredOnDeath injured, TeamMember teamMember, Movement* movement)
    {
        movement->MaxSpeed = injured.InjuredMaxWalkSpeed;
        f.GetPointer<FormationMember>(entity)->IsManualGarrison = true;
        f.Signals.SetAnimationExplicit(entity, AnimationType.Run, injured.InjuredWalkAnimation, true, Fixed.One);

        if (!f.Exists(entity))
        {
            return;
        }
        var x = f.Get<EntityTransform>(entity).Position.X;
        var baseX = f.TryGet<EntityTransform>(teamMember.Team, out var baseTransform) ? baseTransform.Position.X : Fixed.Zero;
        var left = teamMember.Side == Side.Left;
        var arrived = left ? x < baseX - InjuredHomeMargin : x > baseX + InjuredHomeMargin;
        if (!arrived)
        {
            f.Signals.UnitRun(entity, new FixedVector2(left ? -1 : 1, 0));
            return;
        }

        f.Signals.OnUnitPreRemoved(entity, teamMember.SlottableSpecRef);
        f.Signals.OnUnitRemoved(entity, teamMember.SlottableSpecRef);
        f.Destroy(entity);
        f.Signals.BuildUnit(default, teamMember.Team, teamMember.SlottableSpecRef, new BuildUnitParams
        {
            IgnoreGeneralLimits = true,
            IsFree = true,
            BuildTimeOverride = f.SimulationConfig.TimeForGeneralToRespawn,
        });
    }

    private static Direction TowardEnemy(Side side) => side == Side.Left ? Direction.Right : Direction.Left;
}
