using System.Numerics;
using Vallorin.Engine.Audio;
using Vallorin.Engine.Backends;

namespace Vallorin.Engine.Headless;

/// <summary>
/// An engine on the headless backend: a manual clock, a recording renderer and audio backend, and scripted input.
/// Each <see cref="Step"/> advances the clock by one frame time and runs one frame.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public HeadlessHost(int width = 1280, int height = 720, EngineOptions? options = null)
    {
        Clock = new ManualClock();
        Window = new HeadlessWindow(width, height);
        Renderer = new RecordingRenderer();
        Input = new ScriptedInput();
        Audio = new RecordingAudioBackend();
        Engine = new Engine(new EngineBackend(Window, Renderer, Input, Audio, Clock, Clock), options ?? new EngineOptions());
    }

    public Engine Engine { get; }
    public ManualClock Clock { get; }
    public HeadlessWindow Window { get; }
    public RecordingRenderer Renderer { get; }
    public ScriptedInput Input { get; }
    public RecordingAudioBackend Audio { get; }

    /// <summary>Seconds the clock moves per frame.</summary>
    public double FrameTime { get; set; } = 1.0 / 60;

    /// <summary>Runs <paramref name="frames"/> frames, each after moving the clock by <see cref="FrameTime"/>.</summary>
    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Clock.Advance(FrameTime);
            Engine.RunFrame();
        }
    }

    /// <summary>Runs one frame that lasted <paramref name="seconds"/> of real time.</summary>
    public void StepTime(double seconds)
    {
        Clock.Advance(seconds);
        Engine.RunFrame();
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of clock time have passed.</summary>
    public void StepSeconds(double seconds)
    {
        var end = Clock.Now + seconds - 1e-9;
        while (Clock.Now < end) Step();
    }

    /// <summary>Steps until the condition holds; false when it still does not after <paramref name="maxFrames"/>.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 1000)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    public void MoveMouse(Vector2 position) => Input.MousePosition = position;

    public void SetMouseButton(MouseButton button, bool down) => Input.MouseButtons[(int)button] = down;

    /// <summary>Moves to the point, presses for one frame, releases the next.</summary>
    public void Click(Vector2 position, MouseButton button = MouseButton.Left)
    {
        MoveMouse(position);
        SetMouseButton(button, true);
        Step();
        SetMouseButton(button, false);
        Step();
    }

    /// <summary>Presses at <paramref name="from"/>, moves in <paramref name="steps"/> frames to <paramref name="to"/>, releases.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 5)
    {
        MoveMouse(from);
        SetMouseButton(MouseButton.Left, true);
        Step();
        for (var i = 1; i <= steps; i++)
        {
            MoveMouse(Vector2.Lerp(from, to, i / (float)steps));
            Step();
        }
        SetMouseButton(MouseButton.Left, false);
        Step();
    }

    public void Scroll(Vector2 wheel)
    {
        Input.PendingWheel = wheel;
        Step();
    }

    /// <summary>Holds the key for one frame, then releases it.</summary>
    public void PressKey(KeyCode key)
    {
        Input.KeysDown.Add(key);
        Step();
        Input.KeysDown.Remove(key);
        Step();
    }

    public void Type(string text)
    {
        Input.PendingText = text;
        Step();
    }

    /// <summary>Sets or moves a touch pointer; it stays until <see cref="TouchUp"/> (then released and gone).</summary>
    public void Touch(int pointerId, Vector2 position, bool pressed = true)
    {
        Input.Touches.RemoveAll(t => t.PointerId == pointerId);
        Input.Touches.Add(new TouchPoint(pointerId, position, pressed));
    }

    public void TouchUp(int pointerId)
    {
        var i = Input.Touches.FindIndex(t => t.PointerId == pointerId);
        if (i < 0) return;
        Input.Touches[i] = Input.Touches[i] with { Pressed = false };
        Step();
        Input.Touches.RemoveAt(i);
    }

    public void Dispose() => Engine.Dispose();
}
