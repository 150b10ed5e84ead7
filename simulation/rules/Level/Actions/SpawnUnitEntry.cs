namespace Vallorin.Simulation;

/// <summary>A card and how many copies a <see cref="SpawnUnits"/> round spawns.</summary>
public sealed class SpawnUnitEntry
{
    public AssetRefSlottableSpec AssetRefSlottableSpec;
    public int Number = 1;
}
