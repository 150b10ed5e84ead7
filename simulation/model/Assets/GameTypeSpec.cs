using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>A game mode, selected by the runtime configuration or the level.</summary>
public unsafe class GameTypeSpec : AssetObject
{
    private const int SandboxStartingAmount = 10000;

    /// <summary>Name of the mode.</summary>
    public string Title = "";

    /// <summary>The sides have statues (and walls).</summary>
    public bool HasStatue;

    /// <summary>Mines are placed.</summary>
    public bool HasMines;

    /// <summary>The capture point is used.</summary>
    public bool HasCapturePoint;

    /// <summary>Statues carry castle archers.</summary>
    public bool HasCastleArchers;

    /// <summary>Sandbox rules (see Init).</summary>
    public bool IsSandboxMode;

    /// <summary>The battle simulator.</summary>
    public bool IsBattleSimulator;

    /// <summary>Miners each team starts with.</summary>
    public int NumberOfMinersToSpawn = 2;

    /// <summary>Health of each side's statue; zero keeps its template's.</summary>
    public int StatueHealth;

    /// <summary>Passive gold each team gets a period; negative keeps its team template's.</summary>
    public int PassiveGoldPerPeriod = -1;

    /// <summary>No start countdown.</summary>
    public bool SkipsStartOfGameCountdown;

    /// <summary>Co-operative mode (two teams per side).</summary>
    public bool IsCoop;

    /// <summary>Rewards of the mode.</summary>
    public AssetRefRewardSpec[] Rewards = [];

    /// <summary>Once when the match initialises, after the teams exist: a sandbox gives every team 10000 gold and 10000 mana.</summary>
    public virtual void Init(FrameBase frame)
    {
        ArgumentNullException.ThrowIfNull(frame);
        if (!IsSandboxMode)
        {
            return;
        }
        var teams = frame.Filter<Team>();
        while (teams.NextUnsafe(out _, out Team* team))
        {
            team->Gold = SandboxStartingAmount;
            team->Mana = SandboxStartingAmount;
        }
    }

    /// <summary>Every tick; a game type without rules of its own does nothing.</summary>
    public virtual void Update(FrameBase frame)
    {
    }
}
