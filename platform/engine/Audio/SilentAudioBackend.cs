namespace Vallorin.Engine.Audio;

/// <summary>Accepts every call and plays nothing: used when no sound device exists.</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    private int _next;

    public string Name => "silent";
    public void Load(string path, PcmSound sound) { }
    public int Play(string path, VoiceParameters parameters) => ++_next;
    public void Update(int voice, VoiceParameters parameters) { }
    public void Stop(int voice) { }
    public bool IsPlaying(int voice) => false;
    public void Tick(int frame, double realTime) { }
    public void Dispose() { }
}
