namespace Vallorin.Simulation;

/// <summary>Turns the fog of war view on or off.</summary>
public sealed unsafe class SetFogOfWar : EventActionType
{
    public bool isFogOfWarEnabled;

    public override void Execute(Frame f) => f.Global->GameFeatures.DisableFogOfWar = !isFogOfWarEnabled;
}
