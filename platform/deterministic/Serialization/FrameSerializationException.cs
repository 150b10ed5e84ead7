namespace Vallorin.Deterministic;

/// <summary>Frame data that cannot be read: truncated, inconsistent or out of bounds. The message names what failed.</summary>
public sealed class FrameSerializationException : IOException
{
    public FrameSerializationException(string message) : base(message)
    {
    }

    public FrameSerializationException(string message, Exception inner) : base(message, inner)
    {
    }
}
