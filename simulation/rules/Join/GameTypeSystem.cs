using Vallorin.Deterministic;

namespace Vallorin.Simulation.Systems;

/// <summary>Hands initialisation and each tick to the match's game type asset.</summary>
public sealed class GameTypeSystem : SystemMainThread<Frame>
{
    public override void OnInit(Frame f) => f.FindAsset(f.RuntimeConfig.AssetRefGameTypeSpec)?.Init(f);

    public override void Update(Frame f) => f.FindAsset(f.RuntimeConfig.AssetRefGameTypeSpec)?.Update(f);
}
