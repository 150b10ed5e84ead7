using System.Numerics;

namespace Vallorin.Engine.Audio;

/// <summary>
/// One engine's audio: loaded banks, events by path, instances, volume groups and the listener. Runs on real time:
/// the time scale neither pauses nor speeds it. Unknown events log a warning and play nothing.
/// </summary>
public sealed class AudioSystem : IDisposable
{
    private readonly Engine _engine;
    private readonly Dictionary<string, AudioEventDescription> _events = new(StringComparer.Ordinal);
    private readonly HashSet<string> _banks = new(StringComparer.Ordinal);
    private readonly Dictionary<string, VolumeGroup> _groups = new(StringComparer.Ordinal);
    private readonly List<EventInstance> _instances = [];
    private readonly List<AudioListener> _listeners = [];
    private readonly HashSet<string> _clipsLoaded = new(StringComparer.Ordinal);

    internal AudioSystem(Engine engine, IAudioBackend backend)
    {
        _engine = engine;
        Backend = backend;
    }

    public IAudioBackend Backend { get; }

    /// <summary>
    /// The path of every event instance started, one-shots included, whichever backend plays it (a sound log, a
    /// test's ear). A failing listener is logged and never stops the sound.
    /// </summary>
    public event Action<string>? SoundStarted;

    public IReadOnlyCollection<string> LoadedBanks => _banks;

    public bool HasBankLoaded(string bankName) => _banks.Contains(bankName);

    /// <summary>Synthesises every event of the bank and hands the sound to the backend. Loading the same bank twice does nothing.</summary>
    public void LoadBank(AudioBank bank)
    {
        if (!_banks.Add(bank.Name)) return;
        foreach (var e in bank.Events)
        {
            _events[e.Path] = e;
            Backend.Load(e.Path, Synthesizer.Render(e.Recipe));
        }
    }

    /// <summary>Loads "sounds/NAME.json" from the content folder; a missing or malformed file is logged.</summary>
    public bool LoadBankFromContent(string bankName)
    {
        if (_banks.Contains(bankName)) return true;
        var root = _engine.Options.ContentRoot;
        var path = root is null ? null : System.IO.Path.Combine(root, "sounds", bankName + ".json");
        if (path is null || !File.Exists(path))
        {
            _engine.Log.Write(LogLevel.Error, $"sound bank '{bankName}' not found in the content folder");
            return false;
        }
        try
        {
            LoadBank(AudioBank.Load(path));
            return true;
        }
        catch (InvalidDataException e)
        {
            _engine.Log.Write(LogLevel.Error, e.Message);
            return false;
        }
    }

    public bool HasEvent(string path) => _events.ContainsKey(path);

    public VolumeGroup GetGroup(string path)
    {
        if (!_groups.TryGetValue(path, out var g)) _groups[path] = g = new VolumeGroup(path);
        return g;
    }

    /// <summary>A new instance of the event, or null (with a warning) when the path is unknown.</summary>
    public EventInstance? CreateInstance(string path)
    {
        if (_events.TryGetValue(path, out var d)) return new EventInstance(this, d);
        _engine.Log.Write(LogLevel.Warning, $"audio event '{path}' not found (is its bank loaded?)");
        return null;
    }

    /// <summary>An instance of an event made at run time (an audio source's clip); its sound is loaded on first use.</summary>
    internal EventInstance CreateInstance(AudioEventDescription description, Func<float, float>? rolloff)
    {
        if (_clipsLoaded.Add(description.Path)) Backend.Load(description.Path, Synthesizer.Render(description.Recipe));
        return new EventInstance(this, description) { Rolloff = rolloff };
    }

    public void PlayOneShot(string path) => PlayOneShot(path, null);

    /// <summary>Plays at a world position; spatial events pan and fade by the listener.</summary>
    public void PlayOneShot(string path, Vector3? position)
    {
        var instance = CreateInstance(path);
        if (instance is null) return;
        if (position is { } p) instance.Position = p;
        instance.Start();
        instance.Release();
    }

    internal void StartInstance(EventInstance instance)
    {
        if (instance.Started && Backend.IsPlaying(instance.Voice)) Backend.Stop(instance.Voice);
        instance.Started = true;
        instance.Voice = Backend.Play(instance.Path, Parameters(instance));
        if (!_instances.Contains(instance)) _instances.Add(instance);
        if (SoundStarted is { } started)
        {
            try
            {
                started(instance.Path);
            }
            catch (Exception e)
            {
                _engine.Log.Write(LogLevel.Error, $"sound-started listener failed: {e}");
            }
        }
    }

    internal void StopInstance(EventInstance instance)
    {
        if (!instance.Started) return;
        Backend.Stop(instance.Voice);
        instance.Started = false;
    }

    internal bool IsVoicePlaying(EventInstance instance) => Backend.IsPlaying(instance.Voice);

    internal void Register(AudioListener listener) => _listeners.Add(listener);

    internal void Unregister(AudioListener listener) => _listeners.Remove(listener);

    /// <summary>The listener's position: the most recently enabled listener component, else the main camera's object.</summary>
    public Vector3? ListenerPosition
    {
        get
        {
            if (_listeners.Count > 0) return _listeners[^1].transform.position;
            // The main camera is picked among the few woken cameras, so every voice may ask for it.
            return Camera.MainOf(_engine)?.transform.position;
        }
    }

    private float GroupVolume(string path)
    {
        var v = 1f;
        var at = 0;
        // Looked up by span: a cut string for each prefix of each voice's path was most of a frame's garbage.
        var groups = _groups.GetAlternateLookup<ReadOnlySpan<char>>();
        while (true)
        {
            var slash = path.IndexOf('/', at);
            var prefix = slash < 0 ? path.AsSpan() : path.AsSpan(0, slash);
            if (groups.TryGetValue(prefix, out var g)) v *= g.Volume;
            if (slash < 0) return v;
            at = slash + 1;
        }
    }

    private VoiceParameters Parameters(EventInstance i)
    {
        var d = i.Description;
        var volume = d.Volume * i.Volume * GroupVolume(d.Group);
        var pan = 0f;
        var listener = ListenerPosition;
        if (d.Spatial && listener is { } l)
        {
            var distance = Vector3.Distance(i.Position, l);
            var fade = i.Rolloff?.Invoke(distance)
                       ?? (distance <= d.MinDistance ? 1f : distance >= d.MaxDistance ? 0f : 1f - (distance - d.MinDistance) / (d.MaxDistance - d.MinDistance));
            volume *= fade;
            pan = Math.Clamp((i.Position.X - l.X) / Math.Max(0.001f, d.MaxDistance), -1f, 1f);
        }
        return new VoiceParameters(volume, pan, d.Loop, d.Spatial && listener.HasValue, d.Spatial ? i.Position : null);
    }

    /// <summary>Per frame: follows attached transforms, applies group volumes and drops finished released instances.</summary>
    internal void Update()
    {
        Backend.Tick(_engine.Time.frameCount, _engine.Time.RealtimeSinceStartupAsDouble);
        // In place: the finished released instances drop out in the same pass, in order, without a copy a frame.
        var kept = 0;
        for (var k = 0; k < _instances.Count; k++)
        {
            var i = _instances[k];
            if (i.AttachedTo is { } t && !t.IsDestroyed) i.Position = t.position;
            var playing = i.Started && Backend.IsPlaying(i.Voice);
            if (playing) Backend.Update(i.Voice, Parameters(i));
            else i.Started = false;
            if (!playing && i.Released) continue;
            _instances[kept++] = i;
        }
        _instances.RemoveRange(kept, _instances.Count - kept);
    }

    public void Dispose() => Backend.Dispose();
}
