using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>One per team entity (one or two teams per side).</summary>
[Component]
public partial struct Team
{
    /// <summary>Gold in the bank, whole units.</summary>
    public int Gold;

    /// <summary>The team's index among the teams of its side (0 or 1).</summary>
    public int Index;

    /// <summary>Mana in the bank, whole units.</summary>
    public int Mana;

    /// <summary>Population taken by its living units that do not carry the configured miner tag.</summary>
    public int MilitaryPopulation;

    /// <summary>Population taken by its living units.</summary>
    public int Population;

    /// <summary>Frame number of the last hit on one of its units.</summary>
    public int lastFrameTeamWasDamaged;

    /// <summary>Number of its units now garrisoned.</summary>
    public int numUnitsGarrisoned;

    /// <summary>Every living unit entity of the team.</summary>
    public HeapList<EntityHandle> AllUnits;

    /// <summary>Statue attachments chosen by the team's player (owned; freed on removal).</summary>
    [Owned] public HeapList<AssetRefStatueAttachmentSpec> AssetRefStatueAttachmentSpecs;

    /// <summary>The players seated on this team (empty for a computer team).</summary>
    public HeapList<PlayerSlot> Players;

    /// <summary>The loadout: slot index = position in the list.</summary>
    public HeapList<AssetRefSlottableSpec> SlottableSpecs;

    /// <summary>Number of living units per card.</summary>
    public HeapDictionary<AssetRefSlottableSpec, int> UnitCounts;

    /// <summary>Every player of the team resigned.</summary>
    public StateBool HasResigned;

    /// <summary>The team's statue was destroyed.</summary>
    public StateBool HasStatueBeenDestroyed;

    /// <summary>The team's players timed out (missing too long).</summary>
    public StateBool HasTimedOut;

    /// <summary>The side the team fights on.</summary>
    public Side Side;

    /// <summary>Computer-team definition used for a team without players (loadout and name).</summary>
    public AssetRefAiTeamSpec AiTeamSpecRef;

    /// <summary>Template of the team's statue.</summary>
    public AssetRefEntityTemplate AssetRefStatuePrototype;

    /// <summary>Template of the team's wall.</summary>
    public AssetRefEntityTemplate AssetRefWallPrototype;

    /// <summary>Layout of the mines placed for this team.</summary>
    public AssetRefMinePositioningSpec MinePositioningSpecRef;

    /// <summary>Difficulty multipliers applied to its spawned units (Health).</summary>
    public DifficultyModifiers DifficultyModifiers;

    /// <summary>X coordinate up to which the team sees (fog of war).</summary>
    public Fixed VisionCutoff;

    /// <summary>Whether a unit under direct control gets the configured damage and speed multipliers.</summary>
    public UserControlBonuses UserControlBonuses;

    /// <summary>The way the team's army advances: toward the right from the left side, otherwise toward the left.</summary>
    public readonly Direction Direction() => Side == Vallorin.Simulation.Side.Left ? Vallorin.Simulation.Direction.Right : Vallorin.Simulation.Direction.Left;

    /// <summary>The sign of x offsets that point from the team's base toward the enemy: +1 on the left side, otherwise -1.</summary>
    public readonly int DirectionInt() => Side == Vallorin.Simulation.Side.Left ? 1 : -1;
}
