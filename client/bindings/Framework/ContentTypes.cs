using Vallorin.Deterministic;

namespace Vallorin.Client.Bindings;

/// <summary>Makes every wrapped asset type and every component prototype nameable in content files.</summary>
internal static class ContentTypes
{
    public static void Register()
    {
        foreach (var assembly in EngineBindingTable.Wrappers.Select(w => w.AssetType.Assembly).Distinct())
        {
            AssetTypeRegistry.RegisterAssembly(assembly);
        }
        Vallorin.Simulation.ComponentPrototypes.Register();
    }
}
