using Vallorin.Simulation.Systems;

namespace Vallorin.Simulation;

/// <summary>Stores a value in a script register.</summary>
public sealed class SetRegister : EventActionType
{
    public string Register = "";
    public int RegisterIndex;
    public int ValueToSet;

    public override void Execute(Frame f) => LevelSystem.SetRegister(f, RegisterIndex, ValueToSet);
}
