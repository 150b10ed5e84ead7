using Vallorin.Engine;

namespace Vallorin.Audio;

/// <summary>Plays a middleware one-shot where its particle effect hits something.</summary>
public sealed class SoundTriggerOnParticleCollision : Behaviour
{
    public string soundEvent = "";

    protected override void OnParticleCollision(GameObject other)
    {
        if (soundEvent.Length > 0) Engine.Audio.Audio.PlayOneShot(soundEvent, transform.position);
    }
}
