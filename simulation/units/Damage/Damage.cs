using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>
/// The one pipeline every hit of the match goes through, and the helpers of hits that belong to no single attack.
/// Keeps no state: everything it reads and writes lives in components of the target, the source and their teams.
/// </summary>
public static unsafe partial class Damage
{
    /// <summary>Seconds since the last ranged hit of a unit never shot at: the largest 32-bit raw value.</summary>
    public static readonly Fixed Never = Fixed.FromRaw(int.MaxValue); // ~32768 (just under)

    private static readonly Fixed ParryStunSeconds = 2;
    private const int MaxEffectsCopiedToStack = 16;

    /// <summary>
    /// Applies one hit to <paramref name="target"/>. On return <paramref name="parameters"/> holds the whole points dealt.
    /// True when the hit went through to the team bookkeeping and the on-hit effects.
    /// </summary>
    public static bool ApplyDamage(Frame f, EntityHandle target, EntityTransform* targetTransform, ref DamageParameters parameters)
    {
        if (!f.Has<Health>(target))
        {
            return false;
        }
        if (f.TryGet<FormationMember>(target, out var formationMember) && formationMember.IsInGarrisonArea)
        {
            return false;
        }
        DamageReflect(f, target, parameters);
        if (!Parry(f, target, parameters))
        {
            return false;
        }

        parameters = ApplyBlock(f, target, parameters);
        var config = f.SimulationConfig;
        var damage = AdjustDamageForTags(f, target, parameters, parameters.Damage);
        if (parameters.IsCrit)
        {
            damage *= config.CritMultiplier;
        }
        if (parameters.IsUserControlled && HasUserControlDamageBonus(f, parameters.SourceEntity))
        {
            damage *= config.UserControlDamageMultiplier;
        }

        var dealt = FixedMath.Floor(damage);
        var health = f.GetPointer<Health>(target);
        health->Current -= dealt;
        health->LastDamageParameters = parameters;

        MarkRecentlyDamaged(f, target, parameters.IsRanged);
        f.Signals.OnUnitPushBack(target, parameters.PushPower, parameters.Direction);

        parameters.Damage = dealt;
        if (config.CritMultiplier == Fixed.One)
        {
            parameters.IsCrit = false;
        }
        // The push-back handlers may have touched the unit, so the health is read again for the report.
        var healthAfter = f.Get<Health>(target);
        f.Events.UnitDamaged(target, parameters, healthAfter.Current, targetTransform->Position, !healthAfter.DoesNotHaveHealthTick);

        if (!f.TryGet<TeamMember>(target, out var teamMember) || !f.TryGetPointer<Team>(teamMember.Team, out var team))
        {
            return false;
        }
        team->lastFrameTeamWasDamaged = f.Number;
        ApplyEffects(f, target, parameters.EffectSpecs, parameters);
        if (f.TryGet<UserControl>(target, out var userControl))
        {
            f.Events.Vibrate(userControl.Player, VibrateAmount.Damaged, parameters.Direction);
        }
        return true;
    }

    /// <summary>Bounces the target's reflected effects onto a melee attacker that still exists.</summary>
    public static void DamageReflect(Frame f, EntityHandle target, DamageParameters parameters)
    {
        if (parameters.IsRanged || parameters.SourceEntity.IsNone || !f.Exists(parameters.SourceEntity))
        {
            return;
        }
        if (!f.TryGet<DamageReflect>(target, out var reflect) || reflect.EffectSpecs.IsNone)
        {
            return;
        }
        ApplyEffects(f, parameters.SourceEntity, reflect.EffectSpecs, default);
    }

    /// <summary>False when a parry cancels the hit (after its events and the attacker's stun); true when the hit goes on.</summary>
    public static bool Parry(Frame f, EntityHandle target, DamageParameters parameters)
    {
        if (!f.TryGetPointer<Parry>(target, out var parry))
        {
            return true;
        }
        f.Events.Parry(target);
        var universal = f.FindAsset<UniversalVFXListSpec>(f.SimulationConfig.UniversalVFX.Id);
        f.Events.SpawnVFX(universal?.Parry ?? default, target, FixedVector3.Zero, parameters.Direction, EntityHandle.None);

        if (!parameters.SourceEntity.IsNone && f.Exists(parameters.SourceEntity) && parry->NumStunsLeft >= 1 && parry->SecondsLeftToStun > Fixed.Zero && !parameters.IsRanged)
        {
            var stunDirection = parameters.Direction == Direction.Right ? Direction.Left : Direction.Right;
            // A stun handler may remove or replace the parry, so the count is written through a fresh pointer.
            f.Signals.Stun(parameters.SourceEntity, ParryStunSeconds, stunDirection);
            if (f.TryGetPointer<Parry>(target, out parry))
            {
                parry->NumStunsLeft--;
            }
        }
        return false;
    }

    /// <summary>An active block takes its reduction off plain physical hits, leaving at least one point.</summary>
    public static DamageParameters ApplyBlock(Frame f, EntityHandle target, DamageParameters parameters)
    {
        if (!f.TryGet<BlockStance>(target, out var block) || !block.IsActive || parameters.DamageTypeSpecRef.IsValid)
        {
            return parameters;
        }
        var reduced = parameters.Damage - block.DamageReduction;
        parameters.Damage = reduced <= Fixed.One ? Fixed.One : reduced;
        return parameters;
    }

    /// <summary>The damage plus every flat modifier of the hit whose tag the target carries.</summary>
    public static Fixed AdjustDamageForTags(Frame f, EntityHandle target, DamageParameters parameters, Fixed damage)
    {
        if (!f.TryGet<Tag>(target, out var tag) || !f.Heap.TryResolve(parameters.DamageTagModifiers, out var modifiers))
        {
            return damage;
        }
        var tags = f.FindAsset<TagsSpec>(tag.TagsSpec.Id)?.Tags ?? [];
        foreach (var modifier in modifiers)
        {
            if (Array.IndexOf(tags, modifier.TagSpecRef) >= 0)
            {
                damage += modifier.DamageModifier;
            }
        }
        return damage;
    }

    /// <summary>
    /// The same hit on every targetable entity of another side than the source whose ground-plane distance to
    /// <paramref name="position"/> is below <paramref name="radius"/>, in entity order, until <paramref name="maxTargets"/>
    /// have been counted (at least one).
    /// </summary>
    public static void DamageInArea(Frame f, EntityHandle source, FixedVector3 position, Fixed radius, int maxTargets, DamageParameters parameters)
    {
        // The source's side picks the enemies; a source that no longer exists leaves no side to hit from.
        if (!f.TryGet<TeamMember>(source, out var sourceMember))
        {
            return;
        }
        var sourceSide = sourceMember.Side;
        var radiusSquared = radius * radius;
        var count = 0;
        var filter = f.Filter<TeamMember, EntityTransform, Targetable>();
        while (filter.NextUnsafe(out var entity, out var teamMember, out var transform, out _))
        {
            if (teamMember->Side == sourceSide)
            {
                continue;
            }
            var offset = transform->Position.XZ - position.XZ;
            if (offset.SqrMagnitude >= radiusSquared)
            {
                continue;
            }
            var hit = parameters;
            ApplyDamage(f, entity, transform, ref hit);
            count++;
            if (count >= maxTargets)
            {
                return;
            }
        }
    }

    private static bool HasUserControlDamageBonus(Frame f, EntityHandle source)
    {
        // A source that no longer exists reads as "no bonus": its slot may already belong to another entity.
        if (source.IsNone || !f.TryGet<TeamMember>(source, out var sourceMember))
        {
            return false;
        }
        return f.TryGet<Team>(sourceMember.Team, out var sourceTeam) && sourceTeam.UserControlBonuses.HasDamage;
    }

    private static void MarkRecentlyDamaged(Frame f, EntityHandle target, bool isRanged)
    {
        var ranged = f.TryGet<RecentlyTookDamage>(target, out var previous) ? previous.TimeSinceRangedDamageTaken : Never;
        f.Set(target, new RecentlyTookDamage
        {
            TimeSinceDamageTaken = Fixed.Zero,
            TimeSinceRangedDamageTaken = isRanged ? Fixed.Zero : ranged,
        });
    }

    private static void ApplyEffects(Frame f, EntityHandle target, HeapList<AssetRefEffectSpec> effects, DamageParameters parameters)
    {
        if (!f.Heap.TryResolve(effects, out var list))
        {
            return;
        }
        // Copied first: an effect may change the attacker's lists while they are walked. Every hit runs this, so
        // the usual handful of effects is copied to the stack.
        Span<AssetRefEffectSpec> references = list.Count <= MaxEffectsCopiedToStack ? stackalloc AssetRefEffectSpec[list.Count] : new AssetRefEffectSpec[list.Count];
        for (var i = 0; i < references.Length; i++)
        {
            references[i] = list[i];
        }
        foreach (var reference in references)
        {
            f.FindAsset<EffectSpec>(reference.Id)?.Apply(f, target, parameters);
        }
    }
}
