/*
 * Builds the shared fixture for ability, spell and wall tests on top of UnitWorld. The constructor
 * creates the world first, since teams, markers and assets are all added through it, and the
 * helpers then make specs, miners and research entries against that same frame. Tests act through
 * a spec or Cast, advance time with Step, and read results from components or Events. Disposing
 * the fixture disposes the world beneath it.
 */
using Vallorin.Simulation;
using Vallorin.Deterministic;
using Vallorin.Simulation.Systems;
using Vallorin.Simulation.Tests.Units;

namespace Vallorin.Simulation.Tests.Spells.Walls;

/// <summary>
/// The unit world plus the ability, spell and wall-raising systems, two teams with bases at x = ±baseX
/// seeing 20 past the centre, a wall template of 400 hit points, and a helper for miners.
/// </summary>
internal sealed unsafe class WallWorld : IDisposable
{
    public WallWorld(int baseX = 40)
    {
        World = new UnitWorld(new SimulationConfig { BattlefieldDepth = 6, CastFogOffset = 5, CastMinOffsetFromBase = 14 },
            new AbilitySystem(), new SpellSystem(), new WallBuilderSystem());
        Left = World.Team(Side.Left, -baseX);
        Right = World.Team(Side.Right, baseX);
        Marker(Side.Left, -baseX);
        Marker(Side.Right, baseX);
        // The cutoffs are x positions, so their signs mirror the sides: the left team sees up to
        // 20 and the right team down to -20.
        F.GetPointer<Team>(Left)->VisionCutoff = 20;
        F.GetPointer<Team>(Right)->VisionCutoff = -20;
        WallTemplate = World.Add(new EntityTemplate
        {
            Prototypes =
            [
                new EntityTransform_Prototype(), new TeamMember_Prototype(), new Health_Prototype { Current = 400, Max = 400 },
                new Wall_Prototype(),
            ],
        });
        RiseVfx = World.Add(new VFXSpec());
    }

    public UnitWorld World { get; }

    public Frame F => World.F;

    public EntityHandle Left { get; }

    public EntityHandle Right { get; }

    public AssetRefEntityTemplate WallTemplate { get; }

    public AssetRefVFXSpec RiseVfx { get; }

    /// <summary>
    /// Only null falls back to 2 seconds, so an explicit 0 stays 0. Each call adds a new
    /// SlottableSpec, which lets a test recognise walls by the spell that made them.
    /// </summary>
    public WallSpellSpec WallSpell(int maxWalls = 2, Fixed? buildSeconds = null) => World.Add(new WallSpellSpec
    {
        SpellEntityPrototype = WallTemplate, MaxWalls = maxWalls, BuildTimeSeconds = buildSeconds ?? 2, AssetRefWallRiseVfx = RiseVfx,
        AssetRefSlottableSpec = World.Add(new SlottableSpec()),
    });

    /// <summary>
    /// Selects by team handle rather than side, and includes walls that are still rising.
    /// </summary>
    public List<EntityHandle> Walls(EntityHandle team)
    {
        var walls = new List<EntityHandle>();
        var filter = F.Filter<Wall, TeamMember>();
        while (filter.Next(out var wall, out Wall _, out TeamMember member))
        {
            if (member.Team == team)
            {
                walls.Add(wall);
            }
        }
        return walls;
    }

    public void SetGold(EntityHandle team, int gold) => F.GetPointer<Team>(team)->Gold = gold;

    /// <summary>Writes the team's research entry for <paramref name="card"/> at <paramref name="level"/>.</summary>
    public void Research(EntityHandle team, AssetRefSlottableSpec card, int level)
    {
        var progress = F.Heap.AllocateDictionary<AssetRefSlottableSpec, ResearchStatus>();
        F.Heap.Resolve(progress).Set(card, new ResearchStatus { ResearchLevel = level, IsResearched = level > 0 });
        F.Set(team, new Research { Progress = progress });
    }

    /// <summary>
    /// The bag holds 50 of either resource, and the ability sits in slot 0, where Ability and Cast
    /// look for it.
    /// </summary>
    public EntityHandle Miner(EntityHandle team, Fixed x, Fixed z = default, AssetRefAbilitySpec ability = default)
    {
        var miner = World.Unit(team, x, z);
        F.Set(miner, new MinerBag { MaxGoldInBag = 50, MaxManaInBag = 50, MiningRate = 1 });
        F.Set(miner, new AbilityCoordinator { Abilities = World.List(new AbilityData { AbilitySpec = ability }) });
        return miner;
    }

    public AbilityData Ability(EntityHandle unit) => F.Heap.Resolve(F.Get<AbilityCoordinator>(unit).Abilities)[0];

    /// <summary>
    /// Casts slot 0 at once, without waiting for a tick, through an AbilitySystem separate from the
    /// one the world steps.
    /// </summary>
    public void Cast(EntityHandle unit) => new AbilitySystem().UnitCastAbility(F, unit, 0);

    public WallWorld Step(int ticks = 1)
    {
        World.Step(ticks);
        return this;
    }

    public List<T> Events<T>() where T : EventBase => World.Events<T>();

    public void Dispose() => World.Dispose();

    private void Marker(Side side, int x)
    {
        var marker = F.Create();
        F.Set(marker, EntityTransform.Create(new FixedVector3(x, 0, 0)));
        F.Set(marker, new BaseMarker { Side = side });
    }
}
