namespace Vallorin.Engine.Audio;

/// <summary>Where the player hears from; spatial events pan and fade relative to the most recently enabled listener.</summary>
public sealed class AudioListener : Behaviour
{
    protected internal override void OnEnable() => gameObject.engine.Audio.Register(this);

    protected internal override void OnDisable() => gameObject.engine.Audio.Unregister(this);
}
