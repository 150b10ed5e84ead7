using System.Globalization;

namespace Vallorin.Deterministic;

/// <summary>
/// How a template names another entity: its position in the batch created together plus one; 0 (or less)
/// names no entity, and 1 names the entity itself when a template is created alone.
/// </summary>
public readonly struct SceneEntityIndex : IEquatable<SceneEntityIndex>
{
    public readonly int Value;

    public SceneEntityIndex(int value) => Value = value;

    public static SceneEntityIndex None => default;

    /// <summary>The entity being created, when a template is created by itself.</summary>
    public static SceneEntityIndex Self => new(1);

    public bool Equals(SceneEntityIndex other) => Value == other.Value;

    public override bool Equals(object? obj) => obj is SceneEntityIndex other && Equals(other);

    public override int GetHashCode() => Value;

    public override string ToString() => Value.ToString(CultureInfo.InvariantCulture);

    public static implicit operator SceneEntityIndex(int value) => new(value);

    public static bool operator ==(SceneEntityIndex a, SceneEntityIndex b) => a.Value == b.Value;

    public static bool operator !=(SceneEntityIndex a, SceneEntityIndex b) => a.Value != b.Value;
}
