/*
 * Stores the active modifications in a list on the frame heap, reached through the UIModifications
 * singleton. OnInit must create both before either signal arrives, and the handlers raise an event
 * only when the list really changes.
 */
using Vallorin.Deterministic;

namespace Vallorin.Simulation.Systems;

/// <summary>Keeps the interface modifications in force, in the order added, and tells the client of each change.</summary>
public sealed class UIModificationSystem : SystemMainThread<Frame>,
    ISignalAddModification,
    ISignalRemoveModification
{
    public override void OnInit(Frame f)
        => f.SetSingleton(new UIModifications { CurrentModifications = f.Heap.AllocateList<AssetRefUIModificationSpec>() });

    public override void Update(Frame f)
    {
    }

    public void AddModification(Frame f, AssetRefUIModificationSpec modification)
    {
        var list = f.Heap.Resolve(f.GetSingleton<UIModifications>().CurrentModifications);
        // A modification is listed once however often it is added, so a single removal ends it.
        if (list.Contains(modification))
        {
            return;
        }
        list.Add(modification);
        f.Events.AddModification(modification);
    }

    public void RemoveModification(Frame f, AssetRefUIModificationSpec modification)
    {
        // Remove reports false for a modification that is not listed, which then raises no event.
        if (f.Heap.Resolve(f.GetSingleton<UIModifications>().CurrentModifications).Remove(modification))
        {
            f.Events.RemoveModification(modification);
        }
    }
}
