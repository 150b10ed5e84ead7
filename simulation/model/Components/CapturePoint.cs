using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>On the central capture-point entity; the tesla-coil spell also switches IsActivated.</summary>
[Component]
public partial struct CapturePoint
{
    /// <summary>Whether the tower is rising, falling or still.</summary>
    public CapturePointMovement Movement;

    /// <summary>Frame number of the last holding reward.</summary>
    public int FrameOfLastReward;

    /// <summary>Last frame with a left-side unit on the point.</summary>
    public int LastFrameLeftSideOccupied;

    /// <summary>Last frame with a right-side unit on the point.</summary>
    public int LastFrameRightSideOccupied;

    /// <summary>A tesla coil occupies the tower (set by unit behaviour); no capturing while set.</summary>
    public StateBool IsActivated;

    /// <summary>A side holds the point.</summary>
    public StateBool IsCaptured;

    /// <summary>The holding or capturing side.</summary>
    public Side SideThatIsHolding;

    /// <summary>Seconds the holding side has held or been capturing it.</summary>
    public Fixed SecondsHeldFor;
}
