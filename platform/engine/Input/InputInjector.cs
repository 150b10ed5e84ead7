using System.Numerics;
using Vallorin.Engine.Backends;

namespace Vallorin.Engine;

/// <summary>
/// Wraps a backend's input so that a script can act as the player: while it holds the mouse, the mouse is where the
/// script put it with the buttons it pressed, whatever the device says; keys it presses are added to the device's.
/// A wheel turn it injects is added to the device's for one poll. Everything else (touches, typed text) passes through.
/// </summary>
public sealed class InputInjector(IInputSource device) : IInputSource
{
    private readonly HashSet<KeyCode> _keys = [];
    private readonly bool[] _buttons = new bool[3];
    private Vector2? _mouse;
    private Vector2 _wheel;

    /// <summary>Where the injected mouse is, in engine screen coordinates; null while the device has the mouse.</summary>
    public Vector2? MousePosition => _mouse;

    /// <summary>Takes the mouse and puts it at <paramref name="position"/>; the buttons stay as they were set.</summary>
    public void MoveMouse(Vector2 position) => _mouse = position;

    /// <summary>Presses or releases a button of the injected mouse (taking the mouse where it stands, if not yet taken).</summary>
    public void SetMouseButton(MouseButton button, bool down)
    {
        _mouse ??= Vector2.Zero;
        _buttons[(int)button] = down;
    }

    /// <summary>Gives the mouse back to the device, with every injected button released.</summary>
    public void ReleaseMouse()
    {
        _mouse = null;
        Array.Clear(_buttons);
    }

    /// <summary>Turns the wheel by <paramref name="delta"/> notches in the next poll only.</summary>
    public void TurnWheel(Vector2 delta) => _wheel += delta;

    public void SetKey(KeyCode key, bool down)
    {
        if (down) _keys.Add(key);
        else _keys.Remove(key);
    }

    public void Poll(InputSnapshot snapshot)
    {
        device.Poll(snapshot);
        if (_mouse is { } position)
        {
            snapshot.MousePosition = position;
            snapshot.MousePresent = true;
            Array.Copy(_buttons, snapshot.MouseButtons, 3);
        }
        foreach (var key in _keys) snapshot.KeysDown.Add(key);
        snapshot.MouseWheel += _wheel;
        _wheel = Vector2.Zero;
    }
}
