/*
 * Wraps a UnitWorld for the effect tests and adds the healing, damage-over-time, stun and boost
 * systems to it. The constructor creates both teams, so tests can place units straight away,
 * change them through F and advance time with Step. Dispose releases the inner world.
 */
using Vallorin.Simulation;
using Vallorin.Deterministic;
using Vallorin.Simulation.Systems;
using Vallorin.Simulation.Tests.Units;

namespace Vallorin.Simulation.Tests.Effects;

/// <summary>The unit world plus the status and boost systems, with two opposing teams at hand.</summary>
internal sealed unsafe class EffectWorld : IDisposable
{
    public EffectWorld(SimulationConfig? config = null, params SystemBase[] probes)
    {
        // Extra systems from the caller come last in the list, after the built-in ones.
        World = new UnitWorld(config,
        [
            new PassiveHealSystem(), new PoisonSystem(), new BurnSystem(), new ElectricSystem(), new SlowSystem(),
            new HealOverTimeSystem(), new StunSystem(), new GarrisonHealSystem(), new ApplyEffectSystem(), new RageSystem(),
            new BuffSystem(), .. probes,
        ]);
        LeftTeam = World.Team(Side.Left);
        RightTeam = World.Team(Side.Right);
    }

    public UnitWorld World { get; }

    public Frame F => World.F;

    public EntityHandle LeftTeam { get; }

    public EntityHandle RightTeam { get; }

    public EntityHandle Unit(EntityHandle team, Fixed x) => World.Unit(team, x);

    /// <summary>A unit of the right team carrying the given tags.</summary>
    public EntityHandle TaggedUnit(Fixed x, params AssetRefTagSpec[] tags)
    {
        var unit = Unit(RightTeam, x);
        F.Set(unit, new Tag { TagsSpec = World.Add(new TagsSpec { Tags = tags }) });
        return unit;
    }

    public AssetRefTagSpec NewTag() => World.Add(new TagSpec());

    public Fixed HealthOf(EntityHandle unit) => World.HealthOf(unit);

    /// <summary>
    /// Writes the health value directly and skips the damage rules; use Hit when those should run.
    /// </summary>
    public void Wound(EntityHandle unit, Fixed current) => F.GetPointer<Health>(unit)->Current = current;

    public bool Hit(EntityHandle target, DamageParameters hit)
    {
        // ApplyDamage takes a pointer, so it gets the address of this local copy of the target's
        // transform.
        var transform = F.Get<EntityTransform>(target);
        return Damage.ApplyDamage(F, target, &transform, ref hit);
    }

    public EffectWorld Step(int ticks = 1)
    {
        World.Step(ticks);
        return this;
    }

    /// <summary>Ticks until <paramref name="seconds"/> of match time have been counted by a clock that started at 0.</summary>
    public int TicksFor(Fixed seconds)
    {
        // Adds up DeltaTime just as a running clock would, so rounding matches where a division
        // might be a tick off. A partial tick counts as whole: with a step of 0.25, 0.9 seconds
        // takes 4 ticks. Zero or negative seconds give 0.
        var ticks = 0;
        for (var clock = Fixed.Zero; clock < seconds; clock += F.DeltaTime)
        {
            ticks++;
        }
        return ticks;
    }

    public void Dispose() => World.Dispose();
}
