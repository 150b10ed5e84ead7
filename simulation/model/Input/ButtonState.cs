using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>
/// One input button as frame numbers, so a slot remembers across ticks when a press began and ended: the received
/// record only says which buttons are down now.
/// </summary>
[Record]
public partial struct ButtonState
{
    /// <summary>The frame on which the button last came up.</summary>
    public int LastRelease;

    /// <summary>The frame on which the current or last press began.</summary>
    public int LastPress;

    /// <summary>The frame on which the state was last updated.</summary>
    public int LastUpdate;

    /// <summary>The state a received "down" flag stands for: pressed on frame 1, or released on frame 1.</summary>
    public static ButtonState FromPressed(bool pressed)
        => pressed ? new ButtonState { LastPress = 1, LastUpdate = 1 } : new ButtonState { LastRelease = 1, LastUpdate = 1 };

    /// <summary>Held down: the press is later than the release.</summary>
    public readonly bool IsDown => LastPress > LastRelease;

    /// <summary>Pressed on the frame of the last update, and not on the empty state.</summary>
    public readonly bool WasPressed => LastPress == LastUpdate && LastPress > 0;

    /// <summary>
    /// Takes the received flag of <paramref name="frame"/>: a press stamps its first frame only (a held button keeps
    /// it), a release stamps the frame the button came up.
    /// </summary>
    public void Update(int frame, bool pressed)
    {
        LastUpdate = frame;
        if (pressed)
        {
            if (LastRelease > LastPress || (LastRelease == 0 && LastPress == 0))
            {
                LastPress = frame;
            }
        }
        else if (LastPress > LastRelease)
        {
            LastRelease = frame;
        }
    }

    public static implicit operator bool(ButtonState state) => state.IsDown;

    public static implicit operator ButtonState(bool pressed) => FromPressed(pressed);
}
