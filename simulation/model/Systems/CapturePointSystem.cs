using Quantum.Core;

namespace Quantum.Systems;

public sealed unsafe class CapturePointSystem : SystemMainThreadFilter<Frame, CapturePoint, EntityTransform>,
    ISignalOnTrigger3D
{
    public override void Update(Frame f, EntityHandle entity, CapturePoint* capturePoint, EntityTransform* entityTransform)
    {
    }

    public void OnTrigger3D(FrameBase frame, TriggerInfo3D info)
    {
    }
}
