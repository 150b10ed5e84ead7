using Quantum.Core;

namespace Quantum.Systems;

// Empty members so the list runs before the rules that fill them exist; removed when they arrive.
public sealed unsafe partial class CapturePointSystem
{
    public override void Update(Frame f, EntityHandle entity, CapturePoint* capturePoint, EntityTransform* entityTransform)
    {
    }

    public void OnTrigger3D(FrameBase frame, TriggerInfo3D info)
    {
    }
}
