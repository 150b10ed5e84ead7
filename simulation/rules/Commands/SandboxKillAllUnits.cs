using Vallorin.Deterministic;

namespace Vallorin.Simulation;

public sealed unsafe partial class SandboxKillAllUnits
{
    /// <summary>Every targetable entity drops to 0 health, buildings included; the health rules handle the deaths.</summary>
    public override void Execute(Frame frame, PlayerSlot player)
    {
        if (!DebugCommandGate.IsAllowed(frame))
        {
            return;
        }
        var targets = frame.Filter<Health, Targetable>();
        while (targets.NextUnsafe(out _, out Health* health, out Targetable* _))
        {
            health->Current = Fixed.Zero;
        }
    }
}
