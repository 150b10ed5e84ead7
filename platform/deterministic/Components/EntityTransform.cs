using System.Runtime.InteropServices;

namespace Vallorin.Deterministic;

/// <summary>The framework's transform: an entity's position and rotation.</summary>
[StructLayout(LayoutKind.Sequential)]
public struct EntityTransform : IComponent
{
    public FixedVector3 Position;
    public FixedQuaternion Rotation;

    public static EntityTransform Create(FixedVector3 position) => new() { Position = position, Rotation = FixedQuaternion.Identity };

    public static unsafe void Serialize(void* component, FrameSerializer serializer)
    {
        var transform = (EntityTransform*)component;
        serializer.Serialize(ref transform->Position);
        serializer.Serialize(ref transform->Rotation);
    }

    public override readonly int GetHashCode()
        => HashCodeUtils.Combine(HashCodeUtils.Combine(FrameworkComponents.EntityTransformSeed, Position.GetHashCode()), Rotation.GetHashCode());
}
