namespace Vallorin.Simulation;

/// <summary>One step a level event takes when its triggers have held long enough.</summary>
public abstract class EventActionType
{
    public abstract void Execute(Frame f);
}
