using System.Numerics;
using Vallorin.Engine;
using Vallorin.Simulation;

namespace Vallorin.Presentation;

/// <summary>Asks the effects listener for an effect at this object's position (bound to animation events or scene wiring).</summary>
public sealed class SpawnVFX : FrameView
{
    public AssetRefVFXSpec assetRefVFXSpecAsset;
    public Vector3 positionOffset;
    [NonSerialized] private SpawnVFXDataEventChannel? _spawnEventChannel;

    protected override void Start() => _spawnEventChannel = EffectsListener.GetSpawnVFXEventChannel();

    public void Spawn()
    {
        _spawnEventChannel ??= EffectsListener.GetSpawnVFXEventChannel();
        if (_spawnEventChannel is null) return;
        var listener = FindObjectOfType<EffectsListener>();
        _spawnEventChannel.Raise(new SpawnVFXData { vfxSpecAsset = listener?.Library.Find(assetRefVFXSpecAsset), position = transform.position + positionOffset });
    }
}
