namespace Vallorin.Deterministic;

/// <summary>
/// 32-bit slots of framework state that framework features own (typically a heap handle); copied, serialized
/// and checksummed with the frame.
/// </summary>
public enum FrameworkSlot
{
    /// <summary>The physics step's trigger pair state.</summary>
    PhysicsTriggerPairs = 0,

    /// <summary>Further physics state.</summary>
    Physics = 1,

    /// <summary>Template and map placement state.</summary>
    Templates = 2,

    Reserved3 = 3,
    Reserved4 = 4,
    Reserved5 = 5,
    Reserved6 = 6,
    Reserved7 = 7,
}
