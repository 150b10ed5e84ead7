using System.Runtime.InteropServices;

namespace Vallorin.Deterministic;

/// <summary>
/// A transient movement component carrying the movement configuration asset of a unit; the game copies it
/// and removes it on the unit's first movement tick. The framework resolves no collisions.
/// </summary>
[StructLayout(LayoutKind.Sequential)]
public struct CharacterController3D : IComponent
{
    /// <summary>The movement configuration asset (acceleration, braking, maximum speed).</summary>
    public AssetRef Config;

    public static unsafe void Serialize(void* component, FrameSerializer serializer)
        => serializer.Serialize(ref ((CharacterController3D*)component)->Config);

    public override readonly int GetHashCode() => HashCodeUtils.Combine(FrameworkComponents.CharacterControllerSeed, Config.GetHashCode());
}
