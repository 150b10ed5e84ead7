/*
 * Keeps two tables: loaded sounds by path, and live voices by number. Playing makes a Raylib alias
 * of the loaded sound, so one sound can overlap itself with separate volume and pan per voice.
 * Tick must be called regularly, since it restarts loops and frees the aliases of finished
 * one-shot voices.
 */
using Raylib_cs;
using Vallorin.Engine.Audio;
using RL = Raylib_cs.Raylib;

namespace Vallorin.Engine.Raylib;

/// <summary>
/// Plays synthesised sounds on Raylib's audio device: one loaded sound per event, one alias per playing voice, loops
/// restarted when they end.
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend
{
    private sealed record Voice(Sound Alias, bool Loop);

    private readonly Dictionary<string, Sound> _sounds = new(StringComparer.Ordinal);
    private readonly Dictionary<int, Voice> _voices = [];
    /// <summary>
    /// Last voice number handed out; the first voice gets 1.
    /// </summary>
    private int _next;

    private RaylibAudioBackend() { }

    public string Name => "raylib";

    /// <summary>Opens the default audio device; null when there is none (the caller then uses the silent backend).</summary>
    public static RaylibAudioBackend? TryOpen()
    {
        RL.InitAudioDevice();
        if (RL.IsAudioDeviceReady()) return new RaylibAudioBackend();
        RL.CloseAudioDevice();
        return null;
    }

    public void Load(string path, PcmSound sound)
    {
        if (_sounds.Remove(path, out var old)) RL.UnloadSound(old);
        // Pinned only for this call, as Raylib copies the samples into its own buffer. With one
        // channel, the frame count equals the array length.
        fixed (short* data = sound.Samples)
        {
            var wave = new Wave { SampleCount = (uint)sound.Samples.Length, SampleRate = (uint)sound.SampleRate, SampleSize = 16, Channels = 1, Data = data };
            _sounds[path] = RL.LoadSoundFromWave(wave);
        }
    }

    public int Play(string path, VoiceParameters parameters)
    {
        var id = ++_next;
        // An unloaded path still gets a number, but no voice: Update and Stop then do nothing and
        // IsPlaying answers false.
        if (!_sounds.TryGetValue(path, out var sound)) return id;
        var alias = RL.LoadSoundAlias(sound);
        Apply(alias, parameters);
        RL.PlaySound(alias);
        _voices[id] = new Voice(alias, parameters.Loop);
        return id;
    }

    private static void Apply(Sound s, VoiceParameters p)
    {
        // Out-of-range values are clamped; a Pan of 0.5 gives 0.5 - 0.25 = 0.25, halfway to the
        // right.
        RL.SetSoundVolume(s, Math.Clamp(p.Volume, 0f, 1f));
        // Raylib's pan runs from 1 (left) through 0.5 (centre) to 0 (right).
        RL.SetSoundPan(s, 0.5f - Math.Clamp(p.Pan, -1f, 1f) / 2f);
    }

    public void Update(int voice, VoiceParameters parameters)
    {
        if (_voices.TryGetValue(voice, out var v)) Apply(v.Alias, parameters);
    }

    public void Stop(int voice)
    {
        if (!_voices.Remove(voice, out var v)) return;
        RL.StopSound(v.Alias);
        RL.UnloadSoundAlias(v.Alias);
    }

    /// <summary>
    /// A loop counts as playing even in the gap between its end and the next Tick.
    /// </summary>
    public bool IsPlaying(int voice) => _voices.TryGetValue(voice, out var v) && (v.Loop || RL.IsSoundPlaying(v.Alias));

    public void Tick(int frame, double realTime)
    {
        // Walks a copy, because finished voices are removed on the way.
        foreach (var (id, v) in _voices.ToArray())
        {
            if (RL.IsSoundPlaying(v.Alias)) continue;
            if (v.Loop) RL.PlaySound(v.Alias);
            else
            {
                RL.UnloadSoundAlias(v.Alias);
                _voices.Remove(id);
            }
        }
    }

    public void Dispose()
    {
        // Aliases go before the sounds whose sample data they share, and the device closes last.
        foreach (var v in _voices.Values)
        {
            RL.StopSound(v.Alias);
            RL.UnloadSoundAlias(v.Alias);
        }
        _voices.Clear();
        foreach (var s in _sounds.Values) RL.UnloadSound(s);
        _sounds.Clear();
        RL.CloseAudioDevice();
    }
}
