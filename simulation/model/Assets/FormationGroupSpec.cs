using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>A formation group that units of some cards join.</summary>
public class FormationGroupSpec : AssetObject
{
    /// <summary>Name.</summary>
    public string Title = "";

    /// <summary>Follows the miner commands instead of the army stance.</summary>
    public bool UsesMinerStance;

    /// <summary>Units per column of the group.</summary>
    public int NumberOfUnitsInARow = 5;

    /// <summary>Distance between columns.</summary>
    public Fixed GapBetweenColumns = Fixed.FromRaw(2 << 16); // 2

    /// <summary>Members push each other apart.</summary>
    public bool ShouldPushApartMembersOfThisFormation;

    /// <summary>Strength of the push-apart.</summary>
    public Fixed pushApartForce;

    /// <summary>Distance under which members push apart (a third).</summary>
    public Fixed MinPushPartDistance = Fixed.FromRaw(21845); // ~0.33333

    /// <summary>The group stands behind the front line.</summary>
    public bool ShouldFormationStandBehindFrontLines;

    /// <summary>How far behind.</summary>
    public Fixed DistanceBackFromFrontLines;

    /// <summary>The group of castle archers.</summary>
    public bool IsCastleArcherFormation;

    /// <summary>Order of the groups from the front.</summary>
    public int PriorityToStandInFront;

    /// <summary>Members attack whatever the stance.</summary>
    public bool AlwaysAttacks;

    /// <summary>Members may garrison.</summary>
    public bool CanGarrison = true;
}
