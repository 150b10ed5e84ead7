using System.Numerics;

namespace Vallorin.Engine;

/// <summary>A touch (or other extra) pointer as the backend sees it this frame.</summary>
public readonly record struct TouchPoint(int PointerId, Vector2 Position, bool Pressed);

/// <summary>What the input backend reports for one frame, in engine screen coordinates (bottom-left origin, y up).</summary>
public sealed class InputSnapshot
{
    public Vector2 MousePosition;
    public readonly bool[] MouseButtons = new bool[3];
    public Vector2 MouseWheel;
    public readonly HashSet<KeyCode> KeysDown = [];
    public readonly System.Text.StringBuilder TypedText = new();
    public readonly List<TouchPoint> Touches = [];
    public bool MousePresent = true;

    internal void CopyTo(InputSnapshot other)
    {
        other.MousePosition = MousePosition;
        Array.Copy(MouseButtons, other.MouseButtons, 3);
        other.MouseWheel = MouseWheel;
        other.KeysDown.Clear();
        foreach (var key in KeysDown) other.KeysDown.Add(key);
        other.TypedText.Clear().Append(TypedText);
        other.Touches.Clear();
        other.Touches.AddRange(Touches);
        other.MousePresent = MousePresent;
    }

    /// <summary>Back to the state of a new snapshot, so one can be reused for every poll.</summary>
    internal void Reset()
    {
        MousePosition = Vector2.Zero;
        Array.Clear(MouseButtons);
        MouseWheel = Vector2.Zero;
        KeysDown.Clear();
        TypedText.Clear();
        Touches.Clear();
        MousePresent = true;
    }

    internal void ClearFrameEvents()
    {
        MouseWheel = Vector2.Zero;
        TypedText.Clear();
    }
}
