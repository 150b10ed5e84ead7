namespace Vallorin.Deterministic;

[Flags]
public enum EventFlags
{
    None = 0,

    /// <summary>Raised on verified frames only.</summary>
    Synced = 1,

    /// <summary>Delivered by server and headless runners.</summary>
    Server = 2,

    /// <summary>Delivered by client runners.</summary>
    Client = 4,
}
