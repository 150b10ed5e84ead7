/*
 * Plays clips by wrapping each in an event description made on the spot and asking the engine's
 * AudioSystem for an instance. Play keeps a single replaceable instance, whereas PlayOneShot lets
 * sounds overlap in a list; both go through Start, which attaches the instance to this transform.
 */
namespace Vallorin.Engine.Audio;

public enum AudioRolloffMode { Logarithmic, Linear, Custom }

/// <summary>Engine audio on the same mixer as events: plays a clip at its object's position, through an optional group.</summary>
public sealed class AudioSource : Behaviour
{
    public AudioClip? clip;
    public float volume = 1f;
    public int priority = 128;
    public AudioMixerGroup? outputAudioMixerGroup;
    public bool spatialize;
    /// <summary>0 plays flat, 1 plays positioned.</summary>
    public float spatialBlend;
    public float minDistance = 1f;
    public float maxDistance = 500f;
    public AudioRolloffMode rolloffMode = AudioRolloffMode.Logarithmic;
    /// <summary>Gain over distance divided by <see cref="maxDistance"/> (0..1), for <see cref="AudioRolloffMode.Custom"/>.</summary>
    public AnimationCurve? customRolloff;
    public bool loop;
    public bool playOnAwake;

    [NonSerialized] private EventInstance? _current;
    [NonSerialized] private readonly List<EventInstance> _oneShots = [];

    public bool isPlaying => (_current?.IsPlaying ?? false) || _oneShots.Exists(i => i.IsPlaying);

    protected internal override void Awake()
    {
        if (playOnAwake) Play();
    }

    public void Play()
    {
        Stop();
        if (clip is null) return;
        _current = Start(clip, 1f, loop);
    }

    public void PlayOneShot(AudioClip oneShot, float volumeScale = 1f)
    {
        // Finished one-shots are cleared only here, so the list stays bounded by what is still
        // sounding at each call.
        _oneShots.RemoveAll(i => !i.IsPlaying);
        var instance = Start(oneShot, volumeScale, false);
        _oneShots.Add(instance);
        // Released while still playing: AudioSystem keeps it until the voice ends, then drops it.
        instance.Release();
    }

    public void Stop()
    {
        _current?.Stop();
        _current?.Release();
        _current = null;
    }

    private EventInstance Start(AudioClip c, float scale, bool looping)
    {
        var spatial = spatialBlend >= 0.5f;
        // Volume, group and loop are fixed for this play; later changes to the fields reach only
        // the next one. Rolloff, by contrast, reads the source's fields on each update.
        var description = new AudioEventDescription
        {
            Path = c.BackendPath,
            Recipe = c.recipe,
            Loop = looping,
            Spatial = spatial,
            Group = outputAudioMixerGroup?.GroupPath ?? "Master",
            Volume = volume * scale,
            MinDistance = minDistance,
            MaxDistance = maxDistance,
        };
        var instance = gameObject.engine.Audio.CreateInstance(description, spatial ? Rolloff : null);
        instance.AttachedTo = transform;
        // Set before starting, because the first fade and pan are computed from it inside Start.
        instance.Position = transform.position;
        instance.Start();
        return instance;
    }

    /// <summary>
    /// Logarithmic with a minimum of 1 gives 0.25 at distance 4. Linear from 1 to 21 gives 0.5 at
    /// 11, and Custom without a curve also uses it.
    /// </summary>
    private float Rolloff(float distance) => rolloffMode switch
    {
        AudioRolloffMode.Custom when customRolloff != null => Mathf.Clamp01(customRolloff.Evaluate(Mathf.Clamp01(distance / maxDistance))),
        AudioRolloffMode.Logarithmic => distance <= minDistance ? 1f : distance >= maxDistance ? 0f : minDistance / distance,
        _ => distance <= minDistance ? 1f : distance >= maxDistance ? 0f : 1f - (distance - minDistance) / (maxDistance - minDistance),
    };

    protected internal override void OnDestroy()
    {
        Stop();
        // Stop covers only the current instance, so one-shots would otherwise outlive the object.
        foreach (var i in _oneShots) i.Stop();
    }
}
