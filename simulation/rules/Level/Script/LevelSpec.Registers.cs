using Vallorin.Deterministic;

namespace Vallorin.Simulation;

public partial class LevelSpec
{
    /// <summary>Content names registers only; the script reads them by index, so a loaded level is numbered at once.</summary>
    public override void Loaded(IAssetResolver resolver) => UpdateRegisterIndexes();

    /// <summary>
    /// Names every unnamed register of the script ("Register" + the number of distinct names met so far), then numbers
    /// the distinct names from 0 in order of first appearance (events in order; in each its triggers, then its actions),
    /// so that every trigger and action naming a register carries the same <c>RegisterIndex</c>. Run when the level is edited.
    /// </summary>
    public void UpdateRegisterIndexes()
    {
        var names = new List<string>();
        foreach (var levelEvent in Events)
        {
            foreach (var trigger in levelEvent.Triggers)
            {
                if (trigger.EventTriggerType == EventTriggerType.RegisterTrigger)
                {
                    (trigger.RegisterTrigger.Register, trigger.RegisterTrigger.RegisterIndex) = Number(names, trigger.RegisterTrigger.Register);
                }
            }
            foreach (var action in levelEvent.Actions)
            {
                if (action.ActionType == EventActionTypes.SetRegister)
                {
                    (action.SetRegister.Register, action.SetRegister.RegisterIndex) = Number(names, action.SetRegister.Register);
                }
            }
        }
    }

    private static (string Name, int Index) Number(List<string> names, string name)
    {
        if (string.IsNullOrEmpty(name))
        {
            name = "Register" + names.Count;
        }
        var index = names.IndexOf(name);
        if (index < 0)
        {
            index = names.Count;
            names.Add(name);
        }
        return (name, index);
    }
}
