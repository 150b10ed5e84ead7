using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>Measures of an army.</summary>
[Record]
public partial struct TeamAiVariables
{
    /// <summary>Number of military units.</summary>
    public int NumMilitaryUnits;

    /// <summary>Enemies are attacking.</summary>
    public StateBool IsBeingAttacked;

    /// <summary>Mean x of the military units.</summary>
    public Fixed AverageMilitaryPosition;

    /// <summary>Summed strength of the military units.</summary>
    public Fixed MilitaryStrength;
}
