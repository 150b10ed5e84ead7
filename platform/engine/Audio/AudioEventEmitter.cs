/*
 * Holds at most one EventInstance: Play replaces the previous one and Stop lets go of it, while
 * AudioSystem moves it with the transform. The start policy decides which engine callback, if any,
 * calls Play.
 */
namespace Vallorin.Engine.Audio;

public enum EmitterStart { ObjectStart, Enabled, OnRequest }

/// <summary>Plays an event at its object's position and follows it; stops when its object is destroyed.</summary>
public sealed class AudioEventEmitter : Behaviour
{
    public string eventPath = "";
    public EmitterStart startPolicy = EmitterStart.ObjectStart;

    [NonSerialized] private EventInstance? _instance;

    public bool IsPlaying => _instance?.IsPlaying ?? false;

    public void Play()
    {
        // Releasing as well as stopping lets AudioSystem.Update drop the old instance from its
        // list.
        _instance?.Stop();
        _instance?.Release();
        _instance = gameObject.engine.Audio.CreateInstance(eventPath);
        if (_instance is null) return;
        _instance.AttachedTo = transform;
        _instance.Position = transform.position;
        _instance.Start();
    }

    public void Stop()
    {
        _instance?.Stop();
        _instance?.Release();
        _instance = null;
    }

    protected internal override void Start()
    {
        if (startPolicy == EmitterStart.ObjectStart) Play();
    }

    protected internal override void OnEnable()
    {
        if (startPolicy == EmitterStart.Enabled) Play();
    }

    protected internal override void OnDisable()
    {
        // Under the other policies a disabled emitter keeps sounding until Stop or destruction.
        if (startPolicy == EmitterStart.Enabled) Stop();
    }

    protected internal override void OnDestroy() => Stop();
}
