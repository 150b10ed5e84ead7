using Vallorin.Deterministic;

namespace Vallorin.Simulation.Systems;

/// <summary>Puts a campaign step's general on the battlefield when the match initialises, outside the build queue.</summary>
public sealed unsafe class CampaignGeneralSystem : SystemMainThread<Frame>
{
    public override void OnInit(Frame f)
    {
        var reference = f.RuntimeConfig.AssetRefCampaignGeneralSpec;
        if (!reference.IsValid || f.Global->GameFeatures.DisableAutoSpawnGeneral)
        {
            return;
        }
        if (f.FindAsset(reference) is not { } general || !general.AssetRefGeneral.IsValid)
        {
            return;
        }
        // The general leads the left side's second team; without one the request names no team and spawns nothing.
        var team = LevelSystem.GetTeamFromIndex(f, Side.Left, 1);
        f.Signals.SpawnUnit(team, general.AssetRefGeneral, new SpawnUnitRequest
        {
            ApplyRandomnessToSpawnPosition = true,
            SpawnAtTeamBase = true,
        });
    }

    public override void Update(Frame f)
    {
    }
}
