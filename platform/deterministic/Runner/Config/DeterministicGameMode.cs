namespace Vallorin.Deterministic;

public enum DeterministicGameMode
{
    /// <summary>Online with prediction and rollback; the verified frame follows the relay's confirmed input.</summary>
    Multiplayer,

    /// <summary>Verified frames only, from the relay's confirmed stream; no local players.</summary>
    Spectating,

    /// <summary>Every frame is verified; inputs come from the local poll.</summary>
    Local,

    /// <summary>Every frame is verified; inputs come from a recorded input history; nothing is polled or sent.</summary>
    Replay,
}
