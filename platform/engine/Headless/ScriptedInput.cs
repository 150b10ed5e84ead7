/*
 * Supplies input from values that a test sets on it instead of from a device. Poll adds keys, text
 * and touches to what the snapshot already holds, so the snapshot has to be reset between polls or
 * released keys would linger.
 */
using System.Numerics;
using Vallorin.Engine.Backends;

namespace Vallorin.Engine.Headless;

/// <summary>Input set by a test: held keys and buttons stay until released; wheel and typed text last one poll.</summary>
public sealed class ScriptedInput : IInputSource
{
    public Vector2 MousePosition { get; set; }
    public bool[] MouseButtons { get; } = new bool[3];
    public HashSet<KeyCode> KeysDown { get; } = [];
    public Vector2 PendingWheel { get; set; }
    public string PendingText { get; set; } = "";
    public List<TouchPoint> Touches { get; } = [];
    public bool MousePresent { get; set; } = true;

    public void Poll(InputSnapshot snapshot)
    {
        snapshot.MousePosition = MousePosition;
        Array.Copy(MouseButtons, snapshot.MouseButtons, 3);
        snapshot.MouseWheel = PendingWheel;
        foreach (var key in KeysDown) snapshot.KeysDown.Add(key);
        snapshot.TypedText.Append(PendingText);
        snapshot.Touches.AddRange(Touches);
        snapshot.MousePresent = MousePresent;
        // Cleared only after being copied out, so one scroll or typed string reaches exactly one
        // snapshot.
        PendingWheel = Vector2.Zero;
        PendingText = "";
    }
}
