using System.Numerics;

namespace Vallorin.Engine.Audio;

/// <summary>How one voice should sound now: effective volume (groups included), pan -1 (left) .. 1 (right).</summary>
public readonly record struct VoiceParameters(float Volume, float Pan, bool Loop, bool Spatial, Vector3? Position);

/// <summary>The sound device (or a stand-in). Sounds are loaded once per event path; voices are plays of them.</summary>
public interface IAudioBackend : IDisposable
{
    string Name { get; }

    void Load(string path, PcmSound sound);

    /// <summary>Starts a voice and returns its id.</summary>
    int Play(string path, VoiceParameters parameters);

    void Update(int voice, VoiceParameters parameters);

    void Stop(int voice);

    bool IsPlaying(int voice);

    /// <summary>Called once a frame with the frame number and the real time in seconds.</summary>
    void Tick(int frame, double realTime);
}
