using Vallorin.Simulation;
using Vallorin.Deterministic;

namespace Vallorin.Simulation.Tests.Components;

/// <summary>
/// A frame over the game's real component table and nothing else: the data model is tested without the
/// game's globals, systems or runner.
/// </summary>
public sealed unsafe class DataModelFrame : FrameBase, IDisposable
{
    public DataModelFrame(params SystemBase[] systems)
        : this(AssetCatalog.Empty, systems)
    {
    }

    /// <summary>A frame whose static assets are <paramref name="assets"/>.</summary>
    public DataModelFrame(AssetCatalog assets, params SystemBase[] systems)
        : base(new FrameContext(new AssetServices(assets)), new FrameSetup { Components = Table, Systems = new SystemList(systems).All })
    {
        *RNG = RngSession.Create(20240601);
    }

    public static ComponentTable Table
        => ComponentRegistry.GetOrCreate(typeof(DataModelFrame), GameComponents.RegisterComponents);

    public void Dispose() => Free();
}
