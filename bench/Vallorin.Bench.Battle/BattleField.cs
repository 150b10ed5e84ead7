using Quantum;
using Quantum.Core;

namespace Vallorin.Bench.Battle;

/// <summary>
/// Two armies of the shipped swordsman and archer templates facing each other in the middle of the shipped map,
/// run by the game's full system list. Units are too tough to die, so the count of living units stays as built
/// while every one of them keeps swinging, shooting and being hit.
/// </summary>
internal sealed unsafe class BattleField : IDisposable
{
    private static readonly AssetGuid SimulationConfigGuid = new(7000001);
    private static readonly AssetGuid MapGuid = new(7000201);
    private static readonly AssetRefEntityTemplate Swordsman = new(new AssetGuid(7000605));
    private static readonly AssetRefEntityTemplate Archer = new(new AssetGuid(7000606));

    private BattleField(Frame frame) => Frame = frame;

    public Frame Frame { get; }

    /// <summary>The shipped content, installed once per process.</summary>
    public static void InstallContent() => ContentPack.Install(Path.Combine(AppContext.BaseDirectory, "content"));

    /// <summary>A battle of <paramref name="unitsPerSide"/> units a side, a third of them archers, in rows of 10 across the depth.</summary>
    public static BattleField Create(int unitsPerSide)
    {
        var session = new DeterministicConfig { PlayerCount = 2, UpdateFPS = 60 };
        var simulation = AssetDatabase.FindAsset<SimulationConfig>(SimulationConfigGuid)
            ?? throw new InvalidOperationException("the simulation configuration is not installed");
        var runtime = new RuntimeConfig { Seed = 11, Map = new AssetRefBattleMap(MapGuid), SimulationConfig = new AssetRefSimulationConfig(SimulationConfigGuid) };
        var context = new FrameContext(AssetServices.Instance);
        var frame = new Frame(context, SystemSetup.CreateSystems(runtime, simulation), session, runtime, simulation, session.DeltaTime);
        (frame.Map ?? throw new InvalidOperationException("the map is not installed")).PlaceStaticColliders(context);
        var field = new BattleField(frame);
        field.Army(Side.Left, unitsPerSide);
        field.Army(Side.Right, unitsPerSide);
        return field;
    }

    public void Tick()
    {
        Frame.Number++;
        FrameUpdater.Simulate(Frame);
        Frame.Context.Events.Clear();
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

    private void Army(Side side, int count)
    {
        var sign = side == Side.Left ? -1 : 1;
        var team = Frame.Create();
        Frame.Set(team, new EntityTransform { Position = new FixedVector3(sign * 40, 0, 0), Rotation = FixedQuaternion.Identity });
        Frame.Set(team, new Team { Side = side, AllUnits = Frame.Heap.AllocateList<EntityHandle>(count) });
        for (var i = 0; i < count; i++)
        {
            var unit = Frame.Create(i % 3 == 2 ? Archer : Swordsman);
            var row = i / 10;
            var position = new FixedVector3(sign * (1 + row), 0, Fixed.FromRaw((i % 10 - 5) * Fixed.OneRaw));
            Frame.GetPointer<EntityTransform>(unit)->Position = position;
            Frame.Set(unit, new TeamMember { Side = side, Team = team });
            var health = Frame.GetPointer<Health>(unit);
            health->Max = 1_000_000;
            health->Current = 1_000_000;
            var formation = Frame.GetPointer<FormationMember>(unit);
            formation->Position = position.XZ;
            formation->FormationPosition = position.XZ;
            Frame.Heap.Resolve(Frame.Get<Team>(team).AllUnits).Add(unit);
        }
    }
}
