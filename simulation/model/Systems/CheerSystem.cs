using Quantum.Core;

namespace Quantum.Systems;

public sealed unsafe class CheerSystem : SystemMainThread<Frame>, ISignalOnComponentAdded<CheerVariations>
{
    public override void Update(Frame f)
    {
    }

    public void OnAdded(FrameBase frame, EntityHandle entity, CheerVariations* component)
    {
    }
}
