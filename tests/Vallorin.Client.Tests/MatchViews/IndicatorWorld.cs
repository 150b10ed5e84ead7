using Vallorin.Deterministic;
using Vallorin.Engine.Headless;
using Vallorin.Presentation;
using Vallorin.Simulation;

namespace Vallorin.Client.Tests.MatchViews;

/// <summary>
/// A frame of the real game with no systems, whose entities a test places by hand, and a headless engine for the
/// views under test. The views are handed the frame and the frame time directly: the clock is the test's.
/// </summary>
internal sealed unsafe class IndicatorWorld : IDisposable
{
    private static readonly DeterministicConfig Session = new() { PlayerCount = 2, UpdateFPS = 60 };
    private readonly IDisposable _current;

    public IndicatorWorld()
    {
        F = new Frame(new FrameContext(new AssetServices(AssetCatalog.Empty)), new SystemList([]), Session, new RuntimeConfig(), new SimulationConfig(), Session.DeltaTime);
        F.Global->HasGameStarted = true;
        Host = new HeadlessHost();
        _current = Host.Engine.MakeCurrent();
    }

    public Frame F { get; }

    public HeadlessHost Host { get; }

    public T Add<T>(T asset) where T : AssetObject
    {
        ((DynamicAssetDB)F.DynamicAssets!).AddAsset(asset);
        return asset;
    }

    public EntityHandle Team(Side side, int index = 0)
    {
        var team = F.Create();
        F.Set(team, new Team { Side = side, Index = index });
        return team;
    }

    /// <summary>A unit of <paramref name="team"/> with <paramref name="current"/> of <paramref name="max"/> health.</summary>
    public EntityHandle Unit(EntityHandle team, int current = 100, int max = 100)
    {
        var unit = F.Create();
        F.Set(unit, new TeamMember { Team = team, Side = F.Get<Team>(team).Side });
        F.Set(unit, new Health { Current = current, Max = max });
        return unit;
    }

    /// <summary>A visual object bound to <paramref name="entity"/>, as the synchroniser makes it.</summary>
    public Engine.GameObject ViewOf(EntityHandle entity)
    {
        var go = new Engine.GameObject("unit");
        go.AddComponent<EntityView>().EntityRef = entity;
        return go;
    }

    public void Dispose()
    {
        _current.Dispose();
        Host.Dispose();
        F.Free();
    }
}
