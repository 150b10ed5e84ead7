/*
 * Static access to the input of the running engine: members forward to the InputState of
 * Engine.Current, which is looked up again at each call. No state is kept here, so a change of
 * Engine.Current takes effect at once.
 */
using System.Numerics;

namespace Vallorin.Engine;

/// <summary>The current engine's keyboard and mouse; see <see cref="InputState"/>.</summary>
public static class Input
{
    private static InputState State => Engine.Current.Input;

    public static bool GetKey(KeyCode key) => State.GetKey(key);
    public static bool GetKeyDown(KeyCode key) => State.GetKeyDown(key);
    public static bool GetKeyUp(KeyCode key) => State.GetKeyUp(key);
    public static bool anyKeyDown => State.anyKeyDown;
    /// <summary>
    /// The index goes straight into a three-element array, so only 0, 1 and 2 are accepted; others
    /// throw.
    /// </summary>
    public static bool GetMouseButton(int button) => State.GetMouseButton(button);
    public static bool GetMouseButtonDown(int button) => State.GetMouseButtonDown(button);
    public static bool GetMouseButtonUp(int button) => State.GetMouseButtonUp(button);
    public static Vector2 mousePosition => State.mousePosition;
    public static Vector2 mouseScrollDelta => State.mouseScrollDelta;
    public static string inputString => State.inputString;
    public static IReadOnlyList<TouchPoint> touches => State.touches;
}
