/*
 * Fills an input snapshot from Raylib's current state on each Poll. A key table built once at type
 * initialisation pairs engine keys with Raylib keys, and Poll walks it to find what is held. Keys
 * and text are only added, so whatever the snapshot already holds stays in it.
 */
using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Vallorin.Engine.Raylib;

/// <summary>Keyboard, mouse and typed text from Raylib, with the mouse flipped to the engine's bottom-left origin.</summary>
public sealed class RaylibInput : Backends.IInputSource
{
    private static readonly (KeyCode Key, KeyboardKey Raylib)[] Keys = BuildKeys();

    /// <summary>
    /// A key without a pair here is never reported by Poll.
    /// </summary>
    private static (KeyCode, KeyboardKey)[] BuildKeys()
    {
        var list = new List<(KeyCode, KeyboardKey)>
        {
            (KeyCode.Backspace, KeyboardKey.Backspace), (KeyCode.Tab, KeyboardKey.Tab), (KeyCode.Return, KeyboardKey.Enter),
            (KeyCode.Escape, KeyboardKey.Escape), (KeyCode.Space, KeyboardKey.Space), (KeyCode.Delete, KeyboardKey.Delete),
            (KeyCode.Insert, KeyboardKey.Insert), (KeyCode.Home, KeyboardKey.Home), (KeyCode.End, KeyboardKey.End),
            (KeyCode.PageUp, KeyboardKey.PageUp), (KeyCode.PageDown, KeyboardKey.PageDown),
            (KeyCode.UpArrow, KeyboardKey.Up), (KeyCode.DownArrow, KeyboardKey.Down), (KeyCode.LeftArrow, KeyboardKey.Left), (KeyCode.RightArrow, KeyboardKey.Right),
            (KeyCode.LeftShift, KeyboardKey.LeftShift), (KeyCode.RightShift, KeyboardKey.RightShift),
            (KeyCode.LeftControl, KeyboardKey.LeftControl), (KeyCode.RightControl, KeyboardKey.RightControl),
            (KeyCode.LeftAlt, KeyboardKey.LeftAlt), (KeyCode.RightAlt, KeyboardKey.RightAlt),
            (KeyCode.Minus, KeyboardKey.Minus), (KeyCode.Equals, KeyboardKey.Equal), (KeyCode.Comma, KeyboardKey.Comma),
            (KeyCode.Period, KeyboardKey.Period), (KeyCode.Slash, KeyboardKey.Slash),
        };
        // These ranges rely on both enums numbering their digits, letters and function keys
        // consecutively: i = 3 pairs Alpha3 with Raylib's Three.
        for (var i = 0; i < 10; i++) list.Add((KeyCode.Alpha0 + i, KeyboardKey.Zero + i));
        for (var i = 0; i < 26; i++) list.Add((KeyCode.A + i, KeyboardKey.A + i));
        for (var i = 0; i < 12; i++) list.Add((KeyCode.F1 + i, KeyboardKey.F1 + i));
        return [.. list];
    }

    public void Poll(InputSnapshot snapshot)
    {
        // Raylib measures y down from the top, so in a window 720 high a mouse y of 20 becomes
        // 700.
        var height = RL.GetScreenHeight();
        var mouse = RL.GetMousePosition();
        snapshot.MousePosition = new Vector2(mouse.X, height - mouse.Y);
        snapshot.MouseButtons[0] = RL.IsMouseButtonDown(Raylib_cs.MouseButton.Left);
        snapshot.MouseButtons[1] = RL.IsMouseButtonDown(Raylib_cs.MouseButton.Right);
        snapshot.MouseButtons[2] = RL.IsMouseButtonDown(Raylib_cs.MouseButton.Middle);
        snapshot.MouseWheel = RL.GetMouseWheelMoveV();
        foreach (var (key, raylib) in Keys)
            if (RL.IsKeyDown(raylib) || RL.IsKeyPressed(raylib)) snapshot.KeysDown.Add(key);
        // Each call takes one code point off Raylib's queue and 0 means empty, so looping keeps
        // several characters typed in one frame, in order. A code point above U+FFFF is appended
        // as two chars, a surrogate pair.
        for (var c = RL.GetCharPressed(); c != 0; c = RL.GetCharPressed())
            snapshot.TypedText.Append(char.ConvertFromUtf32(c));
    }
}
