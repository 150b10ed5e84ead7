namespace Vallorin.Simulation;

/// <summary>The entity store's set-up for a match.</summary>
public sealed class EntitySettings
{
    /// <summary>Entity slots a new frame reserves; the store grows past it.</summary>
    public int InitialCapacity = 1024;
}
