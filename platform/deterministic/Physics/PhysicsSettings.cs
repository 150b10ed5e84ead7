using System.Runtime.InteropServices;

namespace Vallorin.Deterministic;

/// <summary>
/// The framework's physics scene settings as the game keeps them in its global block: 296 bytes, so the
/// block keeps its size. There are no dynamics, so gravity is carried as data for the game to read.
/// </summary>
[StructLayout(LayoutKind.Sequential, Size = SIZE)]
public struct PhysicsSettings
{
    public const int SIZE = 296;

    public FixedVector3 Gravity;

    public static void Serialize(ref PhysicsSettings settings, FrameSerializer serializer)
    {
        serializer.Serialize(ref settings.Gravity);
    }

    public static unsafe void Serialize(void* ptr, FrameSerializer serializer) => Serialize(ref *(PhysicsSettings*)ptr, serializer);
}
