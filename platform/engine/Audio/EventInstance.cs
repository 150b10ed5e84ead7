using System.Numerics;

namespace Vallorin.Engine.Audio;

/// <summary>One play of an event: start, stop, position; released when finished.</summary>
public sealed class EventInstance
{
    private readonly AudioSystem _system;
    internal int Voice;
    internal bool Started;
    internal bool Released;
    internal Func<float, float>? Rolloff;

    internal EventInstance(AudioSystem system, AudioEventDescription description)
    {
        _system = system;
        Description = description;
    }

    public AudioEventDescription Description { get; }

    public string Path => Description.Path;

    public Vector3 Position { get; set; }

    /// <summary>A transform the instance follows each frame (an emitter's object).</summary>
    public Transform? AttachedTo { get; set; }

    public float Volume { get; set; } = 1f;

    public bool IsPlaying => Started && _system.IsVoicePlaying(this);

    public void Start() => _system.StartInstance(this);

    /// <summary>Stops the sound; with fade-out it may ring a little longer on a real device.</summary>
    public void Stop(bool allowFadeOut = true) => _system.StopInstance(this);

    /// <summary>The instance is dropped once it has finished playing.</summary>
    public void Release() => Released = true;
}
