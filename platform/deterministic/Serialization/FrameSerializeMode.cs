namespace Vallorin.Deterministic;

/// <summary>How a snapshot's state block was written (block 0 of a snapshot).</summary>
public enum FrameSerializeMode
{
    /// <summary>Field by field through the frame serializer.</summary>
    Serialize = 0,
}
