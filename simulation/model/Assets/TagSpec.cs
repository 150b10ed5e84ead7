using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>One unit property used for selection by tag.</summary>
public class TagSpec : AssetObject
{
    /// <summary>Name.</summary>
    public string Title = "";

    /// <summary>Text.</summary>
    public string Description = "";

    /// <summary>Not shown on cards.</summary>
    public bool IsHidden;

    /// <summary>Arrows bounce off units with this tag.</summary>
    public bool CausesArrowToBounce;

    /// <summary>Units with this tag stop every arrow.</summary>
    public bool BlocksAllArrows;

    /// <summary>Order in card views.</summary>
    public int SortOrder;

    /// <summary>Shown once revealed.</summary>
    public bool ShouldBeRevealed;
}
