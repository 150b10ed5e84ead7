using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>
/// The whole state of one match at one tick, as the game sees it: the framework's frame plus the global block,
/// the player data map, the three configurations of the running match, and the event raisers and signal
/// dispatchers (generated into this class).
/// </summary>
[GameFrame]
public sealed unsafe partial class Frame : FrameBase
{
    private readonly SystemList _systems;
    private DeterministicConfig _sessionConfig;
    private RuntimeConfig _runtimeConfig;
    private SimulationConfig _simulationConfig;

    /// <summary>
    /// A frame of a session: the framework's frame, then the game's half bound to its global block (system bits and
    /// random generator live there), the map, the seeded generator, the tick length and the physics settings.
    /// </summary>
    public Frame(
        FrameContext context,
        SystemList systems,
        DeterministicConfig sessionConfig,
        RuntimeConfig runtimeConfig,
        SimulationConfig simulationConfig,
        Fixed deltaTime)
        : base(context, CreateSetup(systems, sessionConfig, runtimeConfig, simulationConfig))
    {
        _systems = systems;
        _sessionConfig = sessionConfig;
        _runtimeConfig = runtimeConfig;
        _simulationConfig = simulationConfig;

        BindSystemBits((ulong*)&Global->Systems, BitSet1024.WordCount);
        BindRng(&Global->RngSession);
        Global->Map = runtimeConfig.Map;
        *RNG = RngSession.Create(runtimeConfig.Seed);
        Global->DeltaTime = deltaTime;
        Global->PhysicsSettings = simulationConfig.Physics;
    }

    /// <summary>
    /// The process-wide set-up: registers the game's component types with the framework. Runs once per process;
    /// later calls return at once (a call during a set-up in progress waits for it).
    /// </summary>
    public static void InitStatic() => InitStaticGen();

    /// <summary>The global block of this frame.</summary>
    public _globals_* Global => (_globals_*)GlobalBlock;

    public DeterministicConfig SessionConfig
    {
        get => _sessionConfig;
        set => _sessionConfig = value ?? throw new ArgumentNullException(nameof(value));
    }

    public RuntimeConfig RuntimeConfig
    {
        get => _runtimeConfig;
        set => _runtimeConfig = value ?? throw new ArgumentNullException(nameof(value));
    }

    public SimulationConfig SimulationConfig
    {
        get => _simulationConfig;
        set => _simulationConfig = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Every system in list order (groups before their children).</summary>
    public SystemBase[] SystemsAll => _systems.All;

    public SystemBase[] SystemsRoots => _systems.Roots;

    /// <summary>The index in <see cref="SystemsAll"/> of the first system of <paramref name="systemType"/>, or -1.</summary>
    public int FindSystemIndex(Type systemType) => _systems.IndexOf(systemType);

    public int PlayerCount => _sessionConfig.PlayerCount;

    /// <summary>Seconds per tick, kept in the global block.</summary>
    public Fixed DeltaTime
    {
        get => Global->DeltaTime;
        set => Global->DeltaTime = value;
    }

    public ref ulong NavMeshRegionMask => ref Global->NavMeshRegions;

    public ref FrameMetaData FrameMetaData => ref Global->FrameMetaData;

    public ref PhysicsSettings PhysicsSceneSettings => ref Global->PhysicsSettings;

    /// <summary>The map the global block names, or null when it names none (or none that is loaded).</summary>
    public BattleMap? Map => FindAsset<BattleMap>(Global->Map.Id);

    /// <summary>The components that mark flying units; set on the frame object by target finding, not frame state.</summary>
    public ComponentSet FlyingUnitsComponentSet { get; set; }

    /// <summary>The empty component set; set on the frame object by target finding, not frame state.</summary>
    public ComponentSet EmptyComponentSet { get; set; }

    // Checks the arguments before the framework allocates anything.
    private static FrameSetup CreateSetup(
        SystemList systems, DeterministicConfig sessionConfig, RuntimeConfig runtimeConfig, SimulationConfig simulationConfig)
    {
        ArgumentNullException.ThrowIfNull(systems);
        ArgumentNullException.ThrowIfNull(sessionConfig);
        ArgumentNullException.ThrowIfNull(runtimeConfig);
        ArgumentNullException.ThrowIfNull(simulationConfig);
        return new FrameSetup
        {
            Components = InitStaticGen(),
            Systems = systems.All,
            GlobalsSize = sizeof(_globals_),
            GlobalsAlignment = _globals_.ALIGNMENT,
            HeapPageShift = simulationConfig.HeapPageShift,
            HeapPageCount = simulationConfig.HeapPageCount,
            EntityCapacity = simulationConfig.Entities?.InitialCapacity ?? new EntitySettings().InitialCapacity,
        };
    }
}
