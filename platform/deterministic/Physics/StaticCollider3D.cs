using System.Runtime.InteropServices;

namespace Vallorin.Deterministic;

/// <summary>A collider of the map with no entity: scenery, ground, walls of the battlefield.</summary>
[StructLayout(LayoutKind.Sequential)]
public struct StaticCollider3D
{
    public Shape3D Shape;
    public FixedVector3 Position;
    public FixedQuaternion Rotation;
    public int Layer;
    public bool IsTrigger;
}
