using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>A price.</summary>
[Record]
public partial struct Cost
{
    /// <summary>Gold.</summary>
    public int Gold;

    /// <summary>Mana.</summary>
    public int Mana;

    /// <summary>Population taken.</summary>
    public int Population;

    /// <summary>Build or research time in seconds.</summary>
    public Fixed TimeSeconds;
}
