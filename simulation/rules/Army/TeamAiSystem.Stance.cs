/*
 * Moves a team's army between formation positions, on its players' button presses or by the
 * computer's own judgement. Update sends a team with players to UserTeamControl and any other to
 * DetermineStance, which picks a wanted index and compares it with the one the army's anchor holds
 * now. Positions are indexed outwards from the base: 0 is the garrison, the last is the most
 * advanced. The outcome leaves as CommandFormation and CommandFormationMiner signals; no unit is
 * moved directly. A TeamAiOverride on the team replaces the judgement for army and miners alike.
 */
using Vallorin.Deterministic;

namespace Vallorin.Simulation.Systems;

/// <summary>Where the computer's army stands, and the players' stance buttons.</summary>
public sealed unsafe partial class TeamAiSystem
{
    private static readonly Fixed MinDecisionInterval = 1;
    private static readonly Fixed MaxDecisionInterval = 3;
    private static readonly Fixed CloseToBaseDistance = 35;
    private static readonly Fixed ClearOfEnemyDistance = 10;

    /// <summary>
    /// Army buttons and miner buttons form two separate chains, so a player can give one order of
    /// each in the same tick; within a chain the first pressed button wins. The miner chain comes
    /// last, so its signal follows whatever the army button sent to the miners.
    /// </summary>
    public static void UserTeamControl(Frame f, EntityHandle entity, Team* team)
    {
        foreach (var player in f.Heap.Resolve(team->Players))
        {
            var input = f.GetPlayerInput(player.Index);
            if (input.AttackStanceButton.WasPressed)
            {
                f.Signals.CommandFormation(entity, FormationCommand.Forward);
                // Going forward only fetches miners out of the garrison; miners under an attack
                // order keep it.
                if (MinerCommand(f, entity) == MinerFormationCommand.Garrison)
                {
                    f.Signals.CommandFormationMiner(entity, MinerFormationCommand.Mine);
                }
            }
            else if (input.DefendStanceButton.WasPressed)
            {
                f.Signals.CommandFormation(entity, FormationCommand.Backward);
                // Unlike the attack button, this also calls attacking miners back to mining.
                if (MinerCommand(f, entity) != MinerFormationCommand.Mine)
                {
                    f.Signals.CommandFormationMiner(entity, MinerFormationCommand.Mine);
                }
            }
            else if (input.GarrisonStanceButton.WasPressed)
            {
                f.Signals.CommandFormation(entity, FormationCommand.Garrison);
                f.Signals.CommandFormationMiner(entity, MinerFormationCommand.Garrison);
            }
            if (input.AttackStanceMinerButton.WasPressed)
            {
                f.Signals.CommandFormationMiner(entity, MinerFormationCommand.Attack);
            }
            else if (input.DefendStanceMinerButton.WasPressed)
            {
                f.Signals.CommandFormationMiner(entity, MinerFormationCommand.Mine);
            }
            else if (input.GarrisonStanceMinerButton.WasPressed)
            {
                f.Signals.CommandFormationMiner(entity, MinerFormationCommand.Garrison);
            }
        }
    }

    private static MinerFormationCommand MinerCommand(Frame f, EntityHandle entity) => f.Get<Formations>(entity).MinerFormationCommand;

    public static void DetermineStance(Frame f, EntityHandle entity, Team* team, TeamAi* teamAi, Formations* formations)
    {
        if (f.Global->Time <= teamAi->NextTimeForStanceDecision)
        {
            return;
        }
        DetermineAndSetFormationIndex(f, entity, team, teamAi, formations);
        // Renewed after every decision, even one that moved nothing, so the army takes at most one
        // step per pause of 1 to 3.
        teamAi->NextTimeForStanceDecision = f.Global->Time + f.RNG->NextFixed(MinDecisionInterval, MaxDecisionInterval);
    }

    public static void DetermineAndSetFormationIndex(Frame f, EntityHandle entity, Team* team, TeamAi* teamAi, Formations* formations)
    {
        var desired = DetermineDesiredFormationPositionIndex(f, entity, *team, *teamAi, *formations);
        CommandArmyToFormationPositionIndex(f, entity, desired);
        // Checked after the army's move, because that move may itself have sent the miners to mine
        // or garrison. The signal is raised only when the override differs from the miners'
        // present command.
        if (f.TryGet<TeamAiOverride>(entity, out var aiOverride) && aiOverride.MinerFormationCommand != MinerCommand(f, entity))
        {
            f.Signals.CommandFormationMiner(entity, aiOverride.MinerFormationCommand);
        }
    }

    /// <summary>One formation position per decision, except that a retreat into the base is a single step.</summary>
    public static void CommandArmyToFormationPositionIndex(Frame f, EntityHandle entity, int desired)
    {
        var current = CurrentFormationIndex(f, f.Get<Formations>(entity));
        // An army already in place raises no signal, so its miners keep the order they have.
        if (desired == current)
        {
            return;
        }
        // From index 3 to 1 this gives Backward and leaves the second step to the next decision;
        // from 3 to 0 it gives Garrison at once.
        var command = desired == 0 ? FormationCommand.Garrison : current < desired ? FormationCommand.Forward : FormationCommand.Backward;
        f.Signals.CommandFormation(entity, command);
        f.Signals.CommandFormationMiner(entity, desired == 0 ? MinerFormationCommand.Garrison : MinerFormationCommand.Mine);
    }

    /// <summary>The anchor's index by X, 1 (in front of the base) when it stands on none of the positions.</summary>
    public static int CurrentFormationIndex(Frame f, Formations formations)
    {
        var index = FormationPositionProvider.IndexOfPosition(f.Heap.Resolve(formations.FormationPositions), formations.CurrentFormationPosition.Position);
        return index < 0 ? 1 : index;
    }

    /// <summary>
    /// The checks run by precedence: override, attack, ambush, shelter, strength. Strength is the
    /// whole side's, so both teams of a side judge by the same number.
    /// </summary>
    public static int DetermineDesiredFormationPositionIndex(Frame f, EntityHandle entity, Team team, TeamAi teamAi, Formations formations)
    {
        if (f.TryGet<TeamAiOverride>(entity, out var aiOverride))
        {
            return aiOverride.FormationIndex;
        }
        var strength = DetermineSidesMilitaryStrength(f, team.Side);
        var ambush = f.Global->GameFeatures.AmbushWinCondition;
        var ambushed = ambush.IsAmbush && ambush.SideThatIsBeingAmbushed == team.Side;
        if (ShouldAttack(f, entity, team, teamAi, ambushed, strength))
        {
            if (team.Index == 1)
            {
                // An attacking second team goes where the first team's anchor stands now rather
                // than to the last position, so it does not run ahead. Without a leader's
                // formations it garrisons.
                var leader = LevelSystem.GetTeamFromIndex(f, team.Side, 0);
                return f.TryGet<Formations>(leader, out var leaderFormations)
                    ? FormationPositionProvider.GetCurrentFormationIndex(f, leaderFormations)
                    : 0;
            }
            return f.Heap.Resolve(formations.FormationPositions).Count - 1;
        }
        if (ambushed)
        {
            return 1;
        }
        var best = BestDefensivePositionWhileAvoidingEnemyArmy(f, entity, team, formations);
        if (best > 0)
        {
            return best;
        }
        // No sheltered position beyond the garrison was found, so strength decides alone. With
        // StrengthToRetreatAt at 5, a strength of 5 garrisons and 6 holds index 1.
        return (Fixed)teamAi.TeamAiParameters.StrengthToRetreatAt < strength ? 1 : 0;
    }

    public static bool ShouldAttack(Frame f, EntityHandle entity, Team team, TeamAi teamAi, bool ambushed, Fixed strength)
    {
        var parameters = teamAi.TeamAiParameters;
        // The waiting time outranks everything below, including the answer to an attack on the
        // base.
        if (parameters.SecondsBeforeCanAttack != Fixed.Zero && f.Global->Time < parameters.SecondsBeforeCanAttack)
        {
            return false;
        }
        // Stands before the ambush check, so an ambushed side still strikes back when it is being
        // hit near its base.
        if (EnemyIsCloseToOurBase(f, entity, team) && WeAreTakingDamage(f, team))
        {
            return true;
        }
        var aggressive = IsFriendlyTeamAggressive(f, team);
        if (ambushed)
        {
            return false;
        }
        // A second team joins an advanced leader at half strength: with StrengthToAttackAt at 8 it
        // needs more than 4 instead of more than 8.
        var threshold = aggressive ? parameters.StrengthToAttackAt / 2 : parameters.StrengthToAttackAt;
        return (Fixed)threshold < strength;
    }

    public static bool EnemyIsCloseToOurBase(Frame f, EntityHandle entity, Team team)
    {
        // Only X counts, measured from the team entity's own position. With the base at -50, a
        // foremost enemy at -20 is 30 away and close; one at -15 is exactly 35 away and is not.
        var baseX = f.Get<EntityTransform>(entity).Position.X;
        return FixedMath.Abs(TeamSystem.TeamSide(f, team.Side).MostForwardEnemyPosition - baseX) < CloseToBaseDistance;
    }

    public static bool WeAreTakingDamage(Frame f, Team team) => TeamSystem.TeamSide(f, team.Side).AggregatedTeamAiVariables.IsBeingAttacked;

    /// <summary>A second team follows its side's first team once that team's anchor is at the middle or beyond.</summary>
    public static bool IsFriendlyTeamAggressive(Frame f, Team team)
    {
        if (team.Index == 0)
        {
            return false;
        }
        var leader = LevelSystem.GetTeamFromIndex(f, team.Side, 0);
        // Multiplying by the direction makes forward positive for either side, with the middle at
        // 0. For direction -1, an anchor at -5 gives 5 and counts as beyond it.
        return f.TryGet<Formations>(leader, out var formations)
            && formations.CurrentFormationPosition.Position * team.DirectionInt() >= Fixed.Zero;
    }

    /// <summary>The most advanced position either covered by a wall or clear of the enemy army; 0 when none is.</summary>
    public static int BestDefensivePositionWhileAvoidingEnemyArmy(Frame f, EntityHandle entity, Team team, Formations formations)
    {
        var dir = team.DirectionInt();
        var wall = TeamSystem.TeamSide(f, team.Side).MostForwardWallPosition;
        var positions = f.Heap.Resolve(formations.FormationPositions);
        // Runs from the most advanced position inwards, so the first match is the best one. Index
        // 0 can match too, and the caller treats that 0 like finding nothing.
        for (var k = positions.Count - 1; k >= 0; k--)
        {
            var p = positions[k].Position;
            // The direction factor turns "behind the wall" into one comparison for both sides: for
            // direction -1 and a wall at 20, position 30 gives -30 < -20 and is covered.
            if (p * dir < wall * dir || TeamSystem.DistancePositionIsFromEnemySide(f, entity, p) > ClearOfEnemyDistance)
            {
                return k;
            }
        }
        return 0;
    }
}
