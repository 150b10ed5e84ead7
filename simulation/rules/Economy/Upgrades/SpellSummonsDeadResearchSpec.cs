/*
 * Answers each spell its own team casts by summoning deadToSpawn at the X of that side's most
 * forward position and sending spawnEffect there.
 */
using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>Every spell the team casts also raises one of the dead at its front line; started research is enough.</summary>
public sealed unsafe class SpellSummonsDeadResearchSpec : ResearchSpec
{
    public AssetRefSlottableSpec deadToSpawn;

    public AssetRefVFXSpec spawnEffect;

    public override void SpellCast(Frame f, EntityHandle casterTeam, EntityHandle team, AssetRefSlottableSpec card)
    {
        // Casts by other teams end here; the Team read in the same test supplies the side and the
        // facing direction below.
        if (casterTeam != team || !f.TryGet<Team>(team, out var value))
        {
            return;
        }
        var sideEntity = value.Side == Side.Left ? f.Global->LeftSide : f.Global->RightSide;
        // Without a TeamSide on the side entity the front falls back to X 0, so the summon still
        // happens.
        var front = f.TryGet<TeamSide>(sideEntity, out var side) ? side.MostForwardPosition : Fixed.Zero;
        var position = new FixedVector3(front, Fixed.Zero, Fixed.Zero);
        SpawnUnit.SpawnOnTeam(f, team, deadToSpawn, new SpawnUnitRequest
        {
            ApplyRandomnessToSpawnPosition = true,
            FormationGroupSpecRef = f.SimulationConfig.alwaysAttacksFormationsGroup,
            Position = position,
        });
        f.Events.SpawnVFX(spawnEffect, EntityHandle.None, position, value.Direction(), EntityHandle.None);
    }
}
