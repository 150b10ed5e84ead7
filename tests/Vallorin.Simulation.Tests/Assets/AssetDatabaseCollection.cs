namespace Vallorin.Simulation.Tests.Assets;

/// <summary>Tests that load the process-wide asset database run alone.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AssetDatabaseCollection
{
    public const string Name = "Simulation asset database";
}
