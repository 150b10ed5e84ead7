using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>Result of the match.</summary>
[Record]
public partial struct GameOverState
{
    /// <summary>The game had started.</summary>
    public StateBool GameStarted;

    /// <summary>The winner (None = no winner).</summary>
    public Side WinningSide;

    /// <summary>X the camera shows at the end.</summary>
    public Fixed CameraFocusX;

    /// <summary>Game time the match ended.</summary>
    public Fixed GameOverTime;
}
