namespace Vallorin.Deterministic;

/// <summary>A reference to an entity: its slot index and the version the slot had when the entity was created.</summary>
public readonly struct EntityHandle : IEquatable<EntityHandle>
{
    public const int SIZE = 8;

    public readonly int Index;
    public readonly int Version;

    public EntityHandle(int index, int version)
    {
        Index = index;
        Version = version;
    }

    /// <summary>The empty handle; index 0 is never a live entity.</summary>
    public static EntityHandle None => default;

    public bool IsNone => Index == 0;

    public bool Equals(EntityHandle other) => Index == other.Index && Version == other.Version;

    public override bool Equals(object? obj) => obj is EntityHandle other && Equals(other);

    public override int GetHashCode() => unchecked(Index * 59209 + Version);

    public static bool operator ==(EntityHandle a, EntityHandle b) => a.Equals(b);

    public static bool operator !=(EntityHandle a, EntityHandle b) => !a.Equals(b);

    public override string ToString() => Index == 0 ? "Entity:None" : $"Entity:{Index}:{Version}";
}
