using System.Numerics;
using Vallorin.Audio;
using Vallorin.Deterministic;
using Vallorin.Simulation;

namespace Vallorin.Client.Bindings;

/// <summary>
/// The client's side of a sound the simulation names by reference: the audio event path and the channel to raise
/// it on. Found by the GUID of its <see cref="Settings"/>: the one the match's sound content set up, else the
/// content registry's.
/// </summary>
public partial class SFXSpecAsset
{
    public string soundEvent = "";

    public AudioEventChannel? audioEventChannel;

    /// <summary>A spatial request at <paramref name="position"/>; nothing without a channel.</summary>
    public void Play(Vector3 position) => audioEventChannel?.Raise(new AudioEvent { soundEvent = soundEvent, position = position, isSpatial = true });

    public void Play() => audioEventChannel?.Raise(new AudioEvent { soundEvent = soundEvent, isSpatial = false });

    /// <summary>Gives the sound of <paramref name="guid"/> its event and channel: the registry's asset when it has one, else a new one.</summary>
    public static SFXSpecAsset Register(Engine.Engine engine, AssetGuid guid, string soundEvent, AudioEventChannel? channel)
    {
        ArgumentNullException.ThrowIfNull(engine);
        using var current = engine.MakeCurrent();
        var asset = EngineAssetRegistry.Current?.FindWrapper<SFXSpecAsset>(guid);
        if (asset is null)
        {
            asset = CreateInstance<SFXSpecAsset>("SFXSpec " + guid.Value);
            asset.Settings = new SFXSpec { Guid = guid };
        }
        asset.soundEvent = soundEvent;
        asset.audioEventChannel = channel;
        engine.Context.Get(() => new Table()).ByGuid[guid] = asset;
        return asset;
    }

    /// <summary>The asset of <paramref name="guid"/> for the current engine, or null.</summary>
    public static SFXSpecAsset? Find(AssetGuid guid)
    {
        if (Engine.Engine.CurrentOrNull is not { } engine) return null;
        return engine.Context.Get(() => new Table()).ByGuid.GetValueOrDefault(guid) ?? EngineAssetRegistry.Current?.FindWrapper<SFXSpecAsset>(guid);
    }

    private sealed class Table
    {
        public readonly Dictionary<AssetGuid, SFXSpecAsset> ByGuid = [];
    }
}
