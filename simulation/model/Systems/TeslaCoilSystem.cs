using Quantum.Core;

namespace Quantum.Systems;

public sealed unsafe class TeslaCoilSystem : SystemMainThreadFilter<Frame, TeslaCoil, EntityTransform, CapturePoint>
{
    public override void Update(Frame f, EntityHandle entity, TeslaCoil* teslaCoil, EntityTransform* entityTransform, CapturePoint* capturePoint)
    {
    }
}
