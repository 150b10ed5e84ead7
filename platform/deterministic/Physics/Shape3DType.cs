/*
 * Selects the outline ShapeCore.Create builds for a collider; None makes it throw.
 */
namespace Vallorin.Deterministic;

public enum Shape3DType : byte
{
    None,
    Sphere,
    Box,
    Capsule,
}
