using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>A scripted level, named by the runtime configuration.</summary>
public partial class LevelSpec : AssetObject
{
    /// <summary>Level name.</summary>
    public string Title = "";

    /// <summary>Level text.</summary>
    public string Description = "";

    /// <summary>The map.</summary>
    public AssetRefBattleMap AssetRefMap;

    /// <summary>The game type.</summary>
    public AssetRefGameTypeSpec AssetRefGameTypeSpec;

    /// <summary>Switches of the match, copied into the global block when the match initialises.</summary>
    public GameFeatures GameFeatures;

    /// <summary>The teams of the left side, by team index.</summary>
    public TeamSpec[] LeftTeams = [];

    /// <summary>The teams of the right side, by team index.</summary>
    public TeamSpec[] RightTeams = [];

    /// <summary>The level script's events, in order.</summary>
    public LevelEvent[] Events = [];
}
