/*
 * Compares one script register with zero or with EqualsValue, afresh on each call and without
 * regard to HasTriggered.
 */
using Vallorin.Simulation.Systems;

namespace Vallorin.Simulation;

/// <summary>Holds while a script register is set, unset or equal to a value.</summary>
public sealed class RegisterTrigger : Trigger
{
    public string Register = "";
    /// <summary>
    /// Derived from Register by LevelSpec.UpdateRegisterIndexes; the test reads only this index, so
    /// a renamed register needs renumbering.
    /// </summary>
    public int RegisterIndex;
    public RegisterTriggerType RegisterTriggerType;
    public int EqualsValue;

    public override bool ShouldTrigger(Frame f, LevelEventTracker tracker)
    {
        var value = LevelSystem.GetRegister(f, RegisterIndex);
        return RegisterTriggerType switch
        {
            RegisterTriggerType.True => value != 0,
            RegisterTriggerType.False => value == 0,
            RegisterTriggerType.Equals => value == EqualsValue,
            _ => false,
        };
    }
}
