using System.Numerics;

namespace Vallorin.Engine.Audio;

public enum AudioRecordKind { Start, Stop, Update }

/// <summary>One logged audio call: frame, event path, position, spatial flag, effective volume and pan.</summary>
public readonly record struct AudioRecord(int Frame, AudioRecordKind Kind, string Path, Vector3? Position, bool Spatial, float Volume, float Pan);

/// <summary>For tests: logs what was played; voices end after their sound's length unless they loop or are stopped.</summary>
public sealed class RecordingAudioBackend : IAudioBackend
{
    private sealed record Voice(string Path, double StartedAt, double Length, bool Loop);

    private readonly Dictionary<string, PcmSound> _sounds = new(StringComparer.Ordinal);
    private readonly Dictionary<int, Voice> _voices = [];
    private readonly List<AudioRecord> _log = [];
    // The newest record of each path in the log: a voice's update is logged only when it differs from it, and a
    // search back through a whole match's log for it took longer each frame.
    private readonly Dictionary<string, AudioRecord> _lastOfPath = new(StringComparer.Ordinal);
    private readonly List<int> _ended = [];
    private int _next;
    private int _frame;
    private double _now;

    public string Name => "recording";

    public IReadOnlyList<AudioRecord> Log => _log;

    public IEnumerable<AudioRecord> Starts => _log.Where(r => r.Kind == AudioRecordKind.Start);

    public IReadOnlyCollection<string> LoadedPaths => _sounds.Keys;

    public void Load(string path, PcmSound sound) => _sounds[path] = sound;

    public int Play(string path, VoiceParameters p)
    {
        var id = ++_next;
        var length = _sounds.TryGetValue(path, out var s) ? s.Duration : 0;
        _voices[id] = new Voice(path, _now, length, p.Loop);
        Write(new AudioRecord(_frame, AudioRecordKind.Start, path, p.Position, p.Spatial, p.Volume, p.Pan));
        return id;
    }

    public void Update(int voice, VoiceParameters p)
    {
        if (!_voices.TryGetValue(voice, out var v)) return;
        _lastOfPath.TryGetValue(v.Path, out var last);
        if (MathF.Abs(last.Volume - p.Volume) > 1e-4f || MathF.Abs(last.Pan - p.Pan) > 1e-4f || last.Position != p.Position)
            Write(new AudioRecord(_frame, AudioRecordKind.Update, v.Path, p.Position, p.Spatial, p.Volume, p.Pan));
    }

    public void Stop(int voice)
    {
        if (!_voices.Remove(voice, out var v)) return;
        Write(new AudioRecord(_frame, AudioRecordKind.Stop, v.Path, null, false, 0, 0));
    }

    private void Write(in AudioRecord record)
    {
        _log.Add(record);
        _lastOfPath[record.Path] = record;
    }

    public bool IsPlaying(int voice) => _voices.TryGetValue(voice, out var v) && (v.Loop || _now < v.StartedAt + v.Length);

    public void Tick(int frame, double realTime)
    {
        _frame = frame;
        _now = realTime;
        _ended.Clear();
        foreach (var (id, v) in _voices)
            if (!v.Loop && _now >= v.StartedAt + v.Length) _ended.Add(id);
        foreach (var id in _ended) _voices.Remove(id);
    }

    public void Clear()
    {
        _log.Clear();
        _lastOfPath.Clear();
    }

    public void Dispose() { }
}
