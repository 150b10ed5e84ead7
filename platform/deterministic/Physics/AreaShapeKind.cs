namespace Vallorin.Deterministic;

/// <summary>The kind an <see cref="AreaShapeConfig"/> describes.</summary>
public enum AreaShapeKind
{
    None,
    Sphere,
    Box,
    Capsule,
    Compound,
}
