namespace Vallorin.Deterministic;

/// <summary>A replay record that cannot be read or does not describe a playable recording.</summary>
public sealed class ReplayFormatException : Exception
{
    public ReplayFormatException(string message)
        : base(message)
    {
    }

    public ReplayFormatException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
