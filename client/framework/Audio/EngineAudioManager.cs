using System.Numerics;
using Vallorin.Engine;
using Vallorin.Engine.Audio;

namespace Vallorin.Audio;

/// <summary>
/// Plays requests that carry an engine clip on a pool of 20 audio sources kept across scene loads; a later manager
/// reuses the pool. With every source busy, the clip plays as a one-shot on the first source.
/// </summary>
public sealed class EngineAudioManager : Behaviour
{
    public const int PoolSize = 20;

    public AnimationCurve? audioDropOffCurve;
    public float maxDistance = 50f;
    public readonly List<AudioEventChannel> audioEventChannels = [];
    public readonly List<AudioPlayer> audioPlayers = [];

    [NonSerialized] private bool _registered;

    protected override void Start()
    {
        foreach (var channel in audioEventChannels) channel.Register(OnAudioEventChannel);
        _registered = true;
        audioPlayers.Clear();
        audioPlayers.AddRange(FindObjectsOfType<AudioPlayer>());
        if (audioPlayers.Count > 0) return;
        for (var i = 0; i < PoolSize; i++) CreateAudioPlayer();
    }

    protected override void OnDestroy()
    {
        if (!_registered) return;
        foreach (var channel in audioEventChannels) channel.UnRegister(OnAudioEventChannel);
    }

    public void CreateAudioPlayer()
    {
        var go = new GameObject("AudioPlayer");
        go.AddComponent<AudioSource>();
        var player = go.AddComponent<AudioPlayer>();
        DontDestroyOnLoad(go);
        audioPlayers.Add(player);
    }

    public void OnAudioEventChannel(AudioEvent audioEvent)
    {
        if (audioEvent.audioClip is null) return;
        var sources = audioPlayers.Where(p => p.Exists() && p.audioSource != null).Select(p => p.audioSource!).ToList();
        // The pool is gone only when something else destroyed it; then there is nothing to play on.
        if (sources.Count == 0) return;
        var free = sources.Find(s => !s.isPlaying);
        if (free is null)
        {
            sources[0].PlayOneShot(audioEvent.audioClip, audioEvent.volume);
            return;
        }
        free.clip = audioEvent.audioClip;
        free.volume = audioEvent.volume;
        free.priority = 128;
        free.outputAudioMixerGroup = audioEvent.audioMixerGroup;
        if (audioEvent.isSpatial)
        {
            free.spatialize = true;
            free.transform.position = audioEvent.position;
            free.maxDistance = maxDistance;
            free.customRolloff = audioDropOffCurve;
            free.rolloffMode = AudioRolloffMode.Custom;
            free.spatialBlend = 1;
        }
        else
        {
            free.spatialize = false;
            free.transform.position = Vector3.Zero;
            free.spatialBlend = 0;
        }
        free.Play();
    }
}
