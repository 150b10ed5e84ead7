using Vallorin.Engine.Audio;
using Vallorin.Engine.Backends;

namespace Vallorin.Engine.Raylib;

/// <summary>Opens the window, the renderer, input and sound (silent when no device opens) as one engine backend.</summary>
public sealed class RaylibPlatform : IDisposable
{
    private readonly RaylibWindow _window;
    private readonly RaylibRenderer _renderer;

    public RaylibPlatform(int width, int height, string title, Antialiasing antialiasing = Antialiasing.Auto)
    {
        _window = new RaylibWindow(width, height, title, antialiasing: antialiasing);
        _renderer = new RaylibRenderer(_window);
        IAudioBackend audio = RaylibAudioBackend.TryOpen() is { } device ? device : new SilentAudioBackend();
        var clock = new SystemClock();
        Backend = new EngineBackend(_window, _renderer, new RaylibInput(), audio, clock, clock);
    }

    public EngineBackend Backend { get; }

    public IWindow Window => _window;

    public bool HasSound => Backend.Audio is RaylibAudioBackend;

    /// <summary>Closes the window; the engine closes the audio backend when it is disposed.</summary>
    public void Dispose()
    {
        _renderer.Dispose();
        _window.Dispose();
    }
}
