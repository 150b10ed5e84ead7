using Quantum.Core;

namespace Quantum.Systems;

public sealed class UIModificationSystem : SystemMainThread<Frame>, ISignalAddModification, ISignalRemoveModification
{
    public override void Update(Frame f)
    {
    }

    public void AddModification(Frame f, AssetRefUIModificationSpec modification)
    {
    }

    public void RemoveModification(Frame f, AssetRefUIModificationSpec modification)
    {
    }
}
