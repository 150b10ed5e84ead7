using Vallorin.Engine;
using Vallorin.Engine.Audio;
using Vallorin.Framework.DataAssets.Variables;

namespace Vallorin.Audio;

/// <summary>Applies the sound and music settings to the engine mixer and the middleware volume groups, and again on every change.</summary>
public sealed class AudioMixerManager : Behaviour
{
    public const float OnDecibels = 0f;
    public const float OffDecibels = -200f;

    public string soundGroup = "Master/Sounds";
    public string musicGroup = "Master/Music";
    public AudioMixer? audioMixer;
    public BoolVariable? isSoundEnabled;
    public BoolVariable? isMusicEnabled;

    [NonSerialized] private bool _registered;

    protected override void Start()
    {
        isSoundEnabled?.OnChangedEventChannel?.Register(Setup);
        isMusicEnabled?.OnChangedEventChannel?.Register(Setup);
        _registered = true;
        Setup();
    }

    protected override void OnDestroy()
    {
        if (!_registered) return;
        isSoundEnabled?.OnChangedEventChannel?.UnRegister(Setup);
        isMusicEnabled?.OnChangedEventChannel?.UnRegister(Setup);
    }

    /// <summary>Reading the settings loads their stored values, so the last run's choice applies from the first call.</summary>
    public void Setup()
    {
        var sound = isSoundEnabled?.Value ?? true;
        var music = isMusicEnabled?.Value ?? true;
        audioMixer?.SetFloat("soundVolume", sound ? OnDecibels : OffDecibels);
        audioMixer?.SetFloat("musicVolume", music ? OnDecibels : OffDecibels);
        Engine.Audio.Audio.GetGroup(musicGroup).setVolume(music ? 1 : 0);
        Engine.Audio.Audio.GetGroup(soundGroup).setVolume(sound ? 1 : 0);
    }
}
