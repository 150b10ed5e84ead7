using Vallorin.Simulation;
using Vallorin.Deterministic;

namespace Vallorin.Bench.Battle;

/// <summary>
/// Two armies of the shipped swordsman and archer cards facing each other in the middle of the shipped map, on the
/// teams the map makes, in the battle game type (statues, mines, computer teams that keep building), run by the
/// game's full system list after its init hooks. Units are too tough to die, so the count of living units stays
/// about as built. Fighting units attack whatever their formation's stance (every one of them keeps swinging,
/// shooting and being hit); marching ones follow the stance, which walks them to their slots and holds them there.
/// </summary>
internal sealed unsafe class BattleField : IDisposable
{
    private const int Toughness = 1_000_000;
    private static readonly AssetGuid SimulationConfigGuid = new(7000001);
    private static readonly AssetGuid MapGuid = new(7000201);
    private static readonly AssetGuid BattleGameTypeGuid = new(7000104);
    private static readonly AssetRefSlottableSpec Swordsman = new(new AssetGuid(7000502));
    private static readonly AssetRefSlottableSpec Archer = new(new AssetGuid(7000503));

    private readonly SystemList _systems;
    private readonly DeterministicConfig _session;
    private readonly RuntimeConfig _runtime;
    private readonly SimulationConfig _simulation;

    private BattleField(Frame frame, SystemList systems, DeterministicConfig session, RuntimeConfig runtime, SimulationConfig simulation)
    {
        Frame = frame;
        _systems = systems;
        _session = session;
        _runtime = runtime;
        _simulation = simulation;
    }

    public Frame Frame { get; }

    /// <summary>The match settings the battle was made with, as a session starting from its frame takes them.</summary>
    public RuntimeConfig Runtime => _runtime;

    public DeterministicConfig Session => _session;

    /// <summary>The shipped content the battle plays.</summary>
    public static AssetCatalog Catalog => Content.Value;

    private static readonly Lazy<AssetCatalog> Content = new(() => ContentPack.Build(Path.Combine(AppContext.BaseDirectory, "content")));

    /// <summary>Loads the shipped content once per process, before anything is measured; every battle plays it.</summary>
    public static void LoadContent() => _ = Content.Value;

    /// <summary>A battle of <paramref name="unitsPerSide"/> units a side, a third of them archers, in rows of 10 across the depth.</summary>
    public static BattleField Create(int unitsPerSide, bool fighting = true)
    {
        var session = new DeterministicConfig { PlayerCount = 2, UpdateFPS = 60 };
        var simulation = Content.Value.FindAsset<SimulationConfig>(SimulationConfigGuid)
            ?? throw new InvalidOperationException("the simulation configuration is not in the content");
        var runtime = new RuntimeConfig
        {
            Seed = 11,
            Map = new AssetRefBattleMap(MapGuid),
            SimulationConfig = new AssetRefSimulationConfig(SimulationConfigGuid),
            AssetRefGameTypeSpec = new AssetRefGameTypeSpec(BattleGameTypeGuid),
        };
        var context = new FrameContext(new AssetServices(Content.Value));
        var systems = SystemSetup.CreateSystems(runtime, simulation);
        var frame = new Frame(context, systems, session, runtime, simulation, session.DeltaTime);
        (frame.Map ?? throw new InvalidOperationException("the map is not in the content")).PlaceStaticColliders(context);
        FrameUpdater.InitSystems(frame);
        var field = new BattleField(frame, systems, session, runtime, simulation);
        field.Army(Side.Left, unitsPerSide, fighting);
        field.Army(Side.Right, unitsPerSide, fighting);
        return field;
    }

    /// <summary>An empty frame of the same session and systems, to copy this battle into.</summary>
    public Frame CreateFrame() => new(Frame.Context, _systems, _session, _runtime, _simulation, _session.DeltaTime);

    public void Tick() => Tick(Frame);

    public static void Tick(Frame frame)
    {
        frame.Number++;
        FrameUpdater.Simulate(frame);
        frame.Context.Events.Clear();
    }

    public int LivingUnits()
    {
        var count = 0;
        var filter = Frame.Filter<Health, Targetable>();
        while (filter.Next(out _))
        {
            count++;
        }
        return count;
    }

    public void Dispose() => Frame.Free();

    private void Army(Side side, int count, bool fighting)
    {
        var team = TeamOf(side);
        var sign = side == Side.Left ? -1 : 1;
        for (var i = 0; i < count; i++)
        {
            var row = i / 10;
            var request = new SpawnUnitRequest
            {
                Position = new FixedVector3(sign * (1 + row), 0, Fixed.FromRaw((i % 10 - 5) * Fixed.OneRaw)),
                HealthOverride = Toughness,
                NoSpawnSound = true,
                AlwaysAttacks = fighting,
            };
            var unit = SpawnUnit.SpawnOnTeam(Frame, team, i % 3 == 2 ? Archer : Swordsman, request);
            if (unit.IsNone)
            {
                throw new InvalidOperationException($"the {side} team could not spawn unit {i}");
            }
        }
    }

    private EntityHandle TeamOf(Side side)
    {
        var teams = Frame.Filter<Team>();
        while (teams.Next(out var entity, out Team team))
        {
            if (team.Side == side)
            {
                return entity;
            }
        }
        throw new InvalidOperationException($"the map made no {side} team");
    }
}
