/*
 * Builds a small match by hand and steps it, so a test can watch the unit systems at work. The
 * constructor makes the context, the frame and shared walk, stand and run assets; a test then
 * creates a Team, passes its handle to Unit or Wall, calls Step and reads results through Events
 * and HealthOf. Entities and heap lists live in F, raised events in Context. Dispose frees the
 * frame, so handles and lists must not be used afterwards.
 */
using Vallorin.Simulation;
using Vallorin.Deterministic;
using Vallorin.Simulation.Systems;

namespace Vallorin.Simulation.Tests.Units;

/// <summary>
/// A frame of the real game running only the unit systems (in their list order) plus test probes, with unit assets
/// in the frame's own asset database: units, teams and walls are placed by hand.
/// </summary>
internal sealed unsafe class UnitWorld : IDisposable
{
    public static readonly DeterministicConfig Session = new() { PlayerCount = 2, UpdateFPS = 60 };

    private readonly DynamicAssetDB _assets;

    public UnitWorld(SimulationConfig? config = null, params SystemBase[] probes)
    {
        Context = new FrameContext(new AssetServices(AssetCatalog.Empty));
        // Probes come last, so in each tick they see the state the unit systems left.
        SystemBase[] systems =
        [
            new PhysicsSystem3D(), new FindTargetAiSystem(), new UnitAiSystem(), new UnitAiOverrideSystem(), new HealthSystem(),
            new AnimationSystem(), new CheerSystem(), new IdleStandVariationSystem(), new ArriveAtFormationAnimationSystem(),
            new MeleeAttackSystem(), new RangedAttackSystem(), new FixateSystem(), new MovementSystem(), new ProjectileSystem(),
            new KeepInBoundsSystem(), new ParrySystem(), new FollowEntitySystem(), new RecentlyTookDamageSystem(),
            new RemoveAfterTimeSystem(), .. probes,
        ];
        F = new Frame(Context, new SystemList(systems), Session, new RuntimeConfig(), config ?? new SimulationConfig(), Session.DeltaTime);
        // Must be set before the assets below are made, since Add writes to it.
        _assets = F.DynamicAssets as DynamicAssetDB ?? throw new InvalidOperationException("the frame has no dynamic asset database");
        F.Global->Time = 10;
        Walk = Add(new MovementConfig { Acceleration = 20, Braking = 10, MaxSpeed = 3 });
        Stand = Animation(Fixed.FromRaw(78643));
        Run = Animation(Fixed.FromRaw(52429));
    }

    public Frame F { get; }

    public FrameContext Context { get; }

    public AssetRefMovementConfig Walk { get; }

    public AssetRefAnimationSpec Stand { get; }

    public AssetRefAnimationSpec Run { get; }

    /// <summary>
    /// Registers the asset and returns it under its own type, which lets callers assign it straight
    /// to a reference, as Walk does.
    /// </summary>
    public T Add<T>(T asset) where T : AssetObject
    {
        _assets.AddAsset(asset);
        return asset;
    }

    public AssetRefAnimationSpec Animation(Fixed duration, params (Fixed Time, string Name)[] events) =>
        Add(new AnimationSpec { Duration = duration, Events = [.. events.Select(e => new AnimationEvent { Time = e.Time, EventName = e.Name })] });

    /// <summary>
    /// Allocates the list in the frame's heap; without items it is allocated but empty.
    /// </summary>
    public HeapList<T> List<T>(params T[] items) where T : unmanaged
    {
        var list = F.Heap.AllocateList<T>();
        foreach (var item in items)
        {
            F.Heap.Resolve(list).Add(item);
        }
        return list;
    }

    /// <summary>A team entity of <paramref name="side"/> with its base at <paramref name="baseX"/>.</summary>
    public EntityHandle Team(Side side, int baseX = 0)
    {
        var team = F.Create();
        F.Set(team, new EntityTransform { Position = new FixedVector3(baseX, 0, 0), Rotation = FixedQuaternion.Identity });
        // AllUnits needs a real list from the start, because Unit resolves it to add the new unit.
        F.Set(team, new Team { Side = side, AllUnits = F.Heap.AllocateList<EntityHandle>() });
        return team;
    }

    /// <summary>An empty side summary of <paramref name="side"/>, for rules that read the fronts.</summary>
    public EntityHandle SideSummary(Side side)
    {
        var entity = F.Create();
        F.Set(entity, new TeamSide { Side = side });
        return entity;
    }

    /// <summary>
    /// A standing unit of <paramref name="team"/> at (x, 0, z) facing the enemy: health 100, walking movement, an
    /// animator, a body collider, targetable, in a formation whose spot is where it stands.
    /// </summary>
    public EntityHandle Unit(EntityHandle team, Fixed x, Fixed z = default)
    {
        // The side is read from the team entity, so the handle must carry a Team component.
        var side = F.Get<Team>(team).Side;
        var unit = F.Create();
        F.Set(unit, new EntityTransform { Position = new FixedVector3(x, 0, z), Rotation = FixedQuaternion.Identity });
        F.Set(unit, new TeamMember { Side = side, Team = team });
        F.Set(unit, new Health { Current = 100, Max = 100 });
        // Only a unit of Side.Left faces right; any other side faces left.
        F.Set(unit, new Movement
        {
            Config = Walk, MaxSpeed = 3, BrakingModifier = 1,
            DirectionFacing = side == Side.Left ? Direction.Right : Direction.Left,
        });
        F.Set(unit, new SkeletonAnimator
        {
            Animation = AnimationType.Stand, isLooping = true, CurrentlyPlayingAnimation = Stand, speed = 1,
            animationLength = 1, animationCancelLength = 1,
            Animations = new Animations { StandAnimation = Stand, RunAnimation = Run },
        });
        F.Set(unit, PhysicsCollider3D.Create(Shape3D.CreateSphere(Fixed.FromRaw(32768), new FixedVector3(0, Fixed.Half, 0)), 1));
        F.Set(unit, new Targetable());
        // The 2D formation plane takes world x and z. Both positions are equal, so a unit made at
        // (4, 2) starts on its spot with no distance to walk.
        F.Set(unit, new FormationMember { Position = new FixedVector2(x, z), FormationPosition = new FixedVector2(x, z) });
        F.Heap.Resolve(F.Get<Team>(team).AllUnits).Add(unit);
        return unit;
    }

    /// <summary>An enemy-blocking wall of <paramref name="team"/> at x.</summary>
    public EntityHandle Wall(EntityHandle team, Fixed x)
    {
        // Unlike a unit, a wall has no movement, animator or formation and is not entered in
        // AllUnits.
        var wall = F.Create();
        F.Set(wall, new EntityTransform { Position = new FixedVector3(x, 0, 0), Rotation = FixedQuaternion.Identity });
        F.Set(wall, new TeamMember { Side = F.Get<Team>(team).Side, Team = team });
        F.Set(wall, new Health { Current = 600, Max = 600 });
        F.Set(wall, PhysicsCollider3D.Create(Shape3D.CreateBox(new FixedVector3(Fixed.Half, 2, 3), new FixedVector3(0, 2, 0)), 2));
        F.Set(wall, new Targetable());
        F.Set(wall, new Building());
        F.Set(wall, new Wall());
        return wall;
    }

    /// <summary>Simulates <paramref name="ticks"/> ticks, advancing the match clock as the match rules would.</summary>
    public UnitWorld Step(int ticks = 1)
    {
        for (var i = 0; i < ticks; i++)
        {
            // The number rises before the tick and the clock after it. Unless a system changes the
            // clock, the first tick of a new world sees time 10, and after Step(3) it stands at 10
            // plus three times DeltaTime. Zero or negative ticks do nothing.
            F.Number++;
            FrameUpdater.Simulate(F);
            F.Global->Time += F.DeltaTime;
        }
        return this;
    }

    /// <summary>
    /// Builds a new list in the order of Context.Events, so a later ClearEvents leaves it intact.
    /// Subtypes of T match too.
    /// </summary>
    public List<T> Events<T>() where T : EventBase
    {
        var found = new List<T>();
        for (var i = 0; i < Context.Events.Count; i++)
        {
            if (Context.Events[i] is T match)
            {
                found.Add(match);
            }
        }
        return found;
    }

    public void ClearEvents() => Context.Events.Clear();

    public Fixed HealthOf(EntityHandle unit) => F.Get<Health>(unit).Current;

    public void Dispose() => F.Free();
}
