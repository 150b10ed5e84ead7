using System.Numerics;
using Vallorin.Audio;
using Vallorin.Deterministic;
using Vallorin.Engine;
using Vallorin.Simulation;

namespace Vallorin.Presentation.Sounds;

/// <summary>
/// The client's side of a sound the simulation names by reference: the audio event path and the channel to raise
/// it on. Assets are found by the GUID of their <see cref="Settings"/> among those registered with this engine.
/// </summary>
public sealed class SFXSpecAsset : DataAsset
{
    private SFXSpec? _settings;

    /// <summary>The simulation's half; made when missing.</summary>
    public SFXSpec Settings
    {
        get => _settings ??= new SFXSpec();
        set => _settings = value;
    }

    public string soundEvent = "";

    public AudioEventChannel? audioEventChannel;

    /// <summary>A spatial request at <paramref name="position"/>; nothing without a channel.</summary>
    public void Play(Vector3 position) => audioEventChannel?.Raise(new AudioEvent { soundEvent = soundEvent, position = position, isSpatial = true });

    public void Play() => audioEventChannel?.Raise(new AudioEvent { soundEvent = soundEvent, isSpatial = false });

    /// <summary>Makes the asset the engine finds for <paramref name="guid"/> (a later one replaces it).</summary>
    public static SFXSpecAsset Register(Engine.Engine engine, AssetGuid guid, string soundEvent, AudioEventChannel? channel)
    {
        ArgumentNullException.ThrowIfNull(engine);
        using var current = engine.MakeCurrent();
        var asset = CreateInstance<SFXSpecAsset>("SFXSpec " + guid.Value);
        asset.Settings = new SFXSpec { Guid = guid };
        asset.soundEvent = soundEvent;
        asset.audioEventChannel = channel;
        engine.Context.Get(() => new Registry()).ByGuid[guid] = asset;
        return asset;
    }

    /// <summary>The asset registered for <paramref name="guid"/> with the current engine, or null.</summary>
    public static SFXSpecAsset? Find(AssetGuid guid) =>
        Engine.Engine.CurrentOrNull?.Context.Get(() => new Registry()).ByGuid.GetValueOrDefault(guid);

    private sealed class Registry
    {
        public readonly Dictionary<AssetGuid, SFXSpecAsset> ByGuid = [];
    }
}
