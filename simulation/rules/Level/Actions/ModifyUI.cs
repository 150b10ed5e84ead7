/*
 * Forwards the chosen asset as an add or remove signal and keeps no state of its own.
 */
namespace Vallorin.Simulation;

/// <summary>Adds or removes an interface modification.</summary>
public sealed class ModifyUI : EventActionType
{
    public enum ModifyUIType
    {
        Add = 0,
        Remove = 1,
    }

    public ModifyUIType Type;
    public AssetRefUIModificationSpec ModificationSpec;

    public override void Execute(Frame f)
    {
        // Only Add adds; whatever other value Type holds leads to removal.
        if (Type == ModifyUIType.Add)
        {
            f.Signals.AddModification(ModificationSpec);
        }
        else
        {
            f.Signals.RemoveModification(ModificationSpec);
        }
    }
}
