namespace Vallorin.Simulation;

/// <summary>A player's order to move the army between its formation positions.</summary>
public enum FormationCommand
{
    Garrison = 0,
    Backward = 1,
    Forward = 2,
}
