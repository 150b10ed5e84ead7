using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>Switches of a match.</summary>
[Record]
public partial struct GameFeatures
{
    /// <summary>Abilities have no cooldown.</summary>
    public StateBool DisableAbilityCooldowns;

    /// <summary>Unit AI is off.</summary>
    public StateBool DisableAiUpdates;

    /// <summary>The general is not spawned by itself.</summary>
    public StateBool DisableAutoSpawnGeneral;

    /// <summary>Build queues are off.</summary>
    public StateBool DisableBuildQueue;

    /// <summary>No capture point.</summary>
    public StateBool DisableCapturePoints;

    /// <summary>No fog of war.</summary>
    public StateBool DisableFogOfWar;

    /// <summary>The general's army is off.</summary>
    public StateBool DisableGeneralsArmy;

    /// <summary>No starting miners.</summary>
    public StateBool DisableSpawnMiners;

    /// <summary>The computer opponent is off.</summary>
    public StateBool DisableTeamAiUpdates;

    /// <summary>Players do not bring their own loadout.</summary>
    public StateBool DisableUserCustomLoadout;

    /// <summary>No countdown introduction.</summary>
    public StateBool HideMatchCountdownIntroduction;

    /// <summary>Show the objective message.</summary>
    public StateBool ShowGameObjectiveMessage;

    /// <summary>The ambush rule.</summary>
    public AmbushWinCondition AmbushWinCondition;
}
