/*
 * Builds the scene that the lightning tests act on: a unit world running the tesla coil, storm and
 * bolt systems, with a cast recorder passed in after them. The constructor registers the assets,
 * fills in the configuration and creates a team and a summary for both sides. Tests then place
 * units and towers, advance time with Step and read back bolts, events and health. The object owns
 * the world, so a test disposes it when done.
 */
using Vallorin.Simulation;
using Vallorin.Deterministic;
using Vallorin.Simulation.Systems;
using Vallorin.Simulation.Tests.Units;

namespace Vallorin.Simulation.Tests.Spells.Lightning;

/// <summary>
/// The unit world plus the three lightning systems in their list order, a bolt prototype of a chosen delay and
/// effects, two opposing teams, and the side summaries the computer's spell rules read.
/// </summary>
internal sealed unsafe class LightningWorld : IDisposable
{
    /// <summary>
    /// With no arguments the bolt has a delay of zero and no effects. Tests that want to inspect
    /// bolts after a strike pass a long delay, for example raw 1000000, which is about 15.3
    /// seconds.
    /// </summary>
    public LightningWorld(Fixed boltDelay = default, params EffectSpec[] boltEffects)
    {
        Config = new SimulationConfig { ElectricSparkDistance = 3, SparkDamageFraction = Fixed.Half };
        Casts = new CastProbe();
        World = new UnitWorld(Config, new TeslaCoilSystem(), new LightningStormSystem(), new LightningSystem(), Casts);
        // The configuration goes to the world first and is completed afterwards, because asset
        // references exist once World.Add has returned them.
        Config.AssetRefSparkVFX = World.Add(new VFXSpec());
        BoltVfx = World.Add(new VFXSpec());
        Bolt = World.Add(new EntityTemplate
        {
            Prototypes =
            [
                new EntityTransform_Prototype(),
                new Lightning_Prototype
                {
                    TimeUntilDamage = boltDelay,
                    LightningVFXSpec = BoltVfx,
                    DamageEffects = [.. boltEffects.Select(e => (AssetRefEffectSpec)World.Add(e))],
                },
            ],
        });
        Config.LightningPrototype = Bolt;
        LeftTeam = World.Team(Side.Left);
        RightTeam = World.Team(Side.Right);
        LeftSide = World.SideSummary(Side.Left);
        RightSide = World.SideSummary(Side.Right);
        // The frame's globals and the two properties name the same entities, so what SetFront
        // writes is what a reader of the globals finds.
        F.Global->LeftSide = LeftSide;
        F.Global->RightSide = RightSide;
    }

    public UnitWorld World { get; }

    public Frame F => World.F;

    public SimulationConfig Config { get; }

    public CastProbe Casts { get; }

    public AssetRefVFXSpec BoltVfx { get; }

    public AssetRefEntityTemplate Bolt { get; }

    public EntityHandle LeftTeam { get; }

    public EntityHandle RightTeam { get; }

    public EntityHandle LeftSide { get; }

    public EntityHandle RightSide { get; }

    public EntityHandle Unit(EntityHandle team, Fixed x, bool electric = false)
    {
        var unit = World.Unit(team, x);
        // Units stand still so that every distance in a test stays as placed.
        F.Remove<Movement>(unit);
        if (electric)
        {
            F.Set(unit, new Electric { Damage = 1 });
        }
        return unit;
    }

    public Fixed HealthOf(EntityHandle unit) => World.HealthOf(unit);

    /// <summary>The centre tower at x = 0 in the given state.</summary>
    public EntityHandle Tower(Side holder, bool captured, bool activated = false)
    {
        var tower = F.Create();
        F.Set(tower, EntityTransform.Create(FixedVector3.Zero));
        F.Set(tower, new CapturePoint { SideThatIsHolding = holder, IsCaptured = captured, IsActivated = activated });
        return tower;
    }

    /// <summary>Writes the summary of <paramref name="side"/> as the side system would have found it.</summary>
    public void SetFront(Side side, Fixed front, int soldiers = 0)
    {
        var own = F.GetPointer<TeamSide>(side == Side.Left ? LeftSide : RightSide);
        var other = F.GetPointer<TeamSide>(side == Side.Left ? RightSide : LeftSide);
        own->MostForwardPosition = front;
        own->AggregatedTeamAiVariables.NumMilitaryUnits = soldiers;
        // One front is stored from both points of view: SetFront(Side.Right, 3.9, 1) puts 3.9 in
        // the right side's own front and in the left side's enemy front.
        other->MostForwardEnemyPosition = front;
    }

    public List<EntityHandle> Bolts()
    {
        var bolts = new List<EntityHandle>();
        // The component needs its full name here, since the plain word Lightning resolves to the
        // enclosing namespace.
        var filter = F.Filter<Vallorin.Simulation.Lightning>();
        while (filter.Next(out var bolt, out Vallorin.Simulation.Lightning _))
        {
            bolts.Add(bolt);
        }
        return bolts;
    }

    public LightningWorld Step(int ticks = 1)
    {
        World.Step(ticks);
        return this;
    }

    public List<T> Events<T>() where T : EventBase => World.Events<T>();

    public void Dispose() => World.Dispose();
}
