/*
 * Sets up the world shared by the area spell tests and builds the spell assets they cast. A test
 * places units with Unit, makes a spec with AcidRain or SnowSquall, casts it on F, advances with
 * Step and then reads components, events or the casts recorded by the probe. For the computer's
 * casting rules, SetFront fills in the side summaries directly. Dispose passes on to the inner
 * UnitWorld, which owns the frame used here.
 */
using Vallorin.Simulation;
using Vallorin.Deterministic;
using Vallorin.Simulation.Systems;
using Vallorin.Simulation.Tests.Units;

namespace Vallorin.Simulation.Tests.Spells.Area;

/// <summary>
/// The unit world plus the acid-rain and spell systems on a map 40 wide with cast margins of 14 (so a full acid rain
/// covers x from -6 to 6), two teams, standing tagged units, and the side summaries the computer's spell rules read.
/// </summary>
internal sealed unsafe class AreaWorld : IDisposable
{
    /// <summary>
    /// The order matters: the probe must exist before it is handed to the world as a system, and F,
    /// the teams and the assets are reached through World.
    /// </summary>
    public AreaWorld()
    {
        Casts = new CastProbe();
        World = new UnitWorld(new SimulationConfig { CastMinOffsetFromBase = 14 }, new SpellSystem(), new AcidRainSystem(), Casts);
        FrameUpdater.InitSystems(F);
        // With a margin of 14 at each end this leaves 40 - 2 x 14 = 12 for the full rain.
        F.Global->MapWidth = 40;
        Left = World.Team(Side.Left, -20);
        Right = World.Team(Side.Right, 20);
        Tags = World.Add(new TagsSpec());
        Poison = World.Add(new PoisonEffectSpec { PoisonDamage = 3 });
        F.Global->LeftSide = World.SideSummary(Side.Left);
        F.Global->RightSide = World.SideSummary(Side.Right);
    }

    public UnitWorld World { get; }

    public Frame F => World.F;

    public CastProbe Casts { get; }

    public EntityHandle Left { get; }

    public EntityHandle Right { get; }

    public AssetRefTagsSpec Tags { get; }

    public AssetRefEffectSpec Poison { get; }

    /// <summary>A standing tagged unit of <paramref name="team"/> at x.</summary>
    public EntityHandle Unit(EntityHandle team, Fixed x)
    {
        var unit = World.Unit(team, x);
        // Without Movement the unit stays at the x it was given, however many ticks a test steps.
        F.Remove<Movement>(unit);
        F.Set(unit, new Tag { TagsSpec = Tags });
        return unit;
    }

    /// <summary>A curve that holds <paramref name="value"/> over the whole life.</summary>
    public static FixedCurve Flat(Fixed value) => new(new FixedCurveKey(0, value), new FixedCurveKey(1, value));

    /// <summary>
    /// Spec and template refer to each other, so the spec is added first, the prototype takes its
    /// reference, and the spec then receives the template. Without a width curve the rain has its
    /// full width for its whole life.
    /// </summary>
    public AcidRainSpellSpec AcidRain(Fixed windUp, Fixed length, FixedCurve? width = null)
    {
        var spec = World.Add(new AcidRainSpellSpec
        {
            WindUpSeconds = windUp, SpellLengthInSeconds = length, WidthCurve = width ?? Flat(1), PoisonEffectSpec = Poison,
        });
        spec.spellEntityPrototype = World.Add(new EntityTemplate
        {
            Prototypes = [new EntityTransform_Prototype(), new TeamMember_Prototype(), new AcidRainSpell_Prototype { AcidRainSpellSpec = spec }],
        });
        return spec;
    }

    /// <summary>
    /// Linked in the same two steps as the rain. Each call also replaces EndSound, so that property
    /// matches only the latest squall spec.
    /// </summary>
    public SnowSquallSpellSpec SnowSquall(Fixed length, FixedCurve? width = null, FixedCurve? slow = null)
    {
        var spec = World.Add(new SnowSquallSpellSpec
        {
            SpellLengthInSeconds = length, WidthCurve = width ?? Flat(1), SlowFractionCurve = slow ?? Flat(1), MaxWidth = 6,
            CastVFX = World.Add(new VFXSpec()),
        });
        EndSound = World.Add(new SFXSpec());
        spec.spellEntityPrototype = World.Add(new EntityTemplate
        {
            Prototypes =
            [
                new EntityTransform_Prototype(), new TeamMember_Prototype(),
                new SnowSquallSpell_Prototype { SnowSquallSpellRef = spec, EndSFX = EndSound },
            ],
        });
        return spec;
    }

    /// <summary>
    /// Holds no sound until SnowSquall has been called.
    /// </summary>
    public AssetRefSFXSpec EndSound { get; private set; }

    /// <summary>
    /// Fails the test unless exactly one entity has the component, so callers can't pick up the
    /// wrong spell by accident.
    /// </summary>
    public EntityHandle Single<T>() where T : unmanaged, IComponent
    {
        var found = new List<EntityHandle>();
        var filter = F.Filter<T>();
        while (filter.NextUnsafe(out var entity, out T* _))
        {
            found.Add(entity);
        }
        return Assert.Single(found);
    }

    /// <summary>Writes the summary of <paramref name="side"/> as the side system would have found it.</summary>
    public void SetFront(Side side, Fixed front, int soldiers = 0)
    {
        // A front is stored twice, as the side's own position and as the enemy position in the
        // other side's summary, and both must agree. For the right side at 4, the right summary's
        // own front and the left summary's enemy front both become 4. The soldier count goes only
        // to the side itself, and leaving it out resets it to 0.
        var own = F.GetPointer<TeamSide>(side == Side.Left ? F.Global->LeftSide : F.Global->RightSide);
        var other = F.GetPointer<TeamSide>(side == Side.Left ? F.Global->RightSide : F.Global->LeftSide);
        own->MostForwardPosition = front;
        own->AggregatedTeamAiVariables.NumMilitaryUnits = soldiers;
        other->MostForwardEnemyPosition = front;
    }

    public AreaWorld Step(int ticks = 1)
    {
        World.Step(ticks);
        return this;
    }

    public List<T> Events<T>() where T : EventBase => World.Events<T>();

    public void Dispose() => World.Dispose();
}
