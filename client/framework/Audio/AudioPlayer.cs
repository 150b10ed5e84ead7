/*
 * Looks up its object's source once, in Awake, so the AudioSource has to be added before this
 * component.
 */
using Vallorin.Engine;
using Vallorin.Engine.Audio;

namespace Vallorin.Audio;

/// <summary>One pooled engine audio source.</summary>
public sealed class AudioPlayer : Behaviour
{
    [NonSerialized] private AudioSource? _audioSource;

    public AudioSource? audioSource => _audioSource;

    protected override void Awake() => _audioSource = GetComponent<AudioSource>();
}
