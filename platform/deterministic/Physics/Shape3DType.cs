namespace Quantum.Core;

public enum Shape3DType : byte
{
    None,
    Sphere,
    Box,
    Capsule,
}
