/*
 * Holds the two latest polls and derives presses and releases from the difference between them.
 * Advance is meant to run once per frame: a second call with the same input makes both snapshots
 * equal, and a fresh press stops counting as new. Both are filled by copying, so the caller may
 * reset and reuse the polled snapshot.
 */
using System.Numerics;

namespace Vallorin.Engine;

/// <summary>One engine's keyboard and mouse state: held, pressed this frame, released this frame.</summary>
public sealed class InputState
{
    private readonly InputSnapshot _current = new();
    private readonly InputSnapshot _previous = new();

    internal void Advance(InputSnapshot polled)
    {
        // Must come first, since the next line overwrites the state that becomes the previous
        // frame.
        _current.CopyTo(_previous);
        polled.CopyTo(_current);
    }

    public InputSnapshot Current => _current;

    public bool GetKey(KeyCode key) => _current.KeysDown.Contains(key);
    public bool GetKeyDown(KeyCode key) => _current.KeysDown.Contains(key) && !_previous.KeysDown.Contains(key);
    public bool GetKeyUp(KeyCode key) => !_current.KeysDown.Contains(key) && _previous.KeysDown.Contains(key);
    /// <summary>
    /// Mouse buttons count as keys here, but one held since the last frame doesn't.
    /// </summary>
    public bool anyKeyDown => _current.KeysDown.Any(k => !_previous.KeysDown.Contains(k)) || Enumerable.Range(0, 3).Any(b => GetMouseButtonDown(b));

    public bool GetMouseButton(int button) => _current.MouseButtons[button];
    public bool GetMouseButtonDown(int button) => _current.MouseButtons[button] && !_previous.MouseButtons[button];
    public bool GetMouseButtonUp(int button) => !_current.MouseButtons[button] && _previous.MouseButtons[button];

    public Vector2 mousePosition => _current.MousePosition;
    public Vector2 mouseScrollDelta => _current.MouseWheel;
    public bool mousePresent => _current.MousePresent;

    /// <summary>Characters typed this frame.</summary>
    public string inputString => _current.TypedText.ToString();

    public IReadOnlyList<TouchPoint> touches => _current.Touches;
}
