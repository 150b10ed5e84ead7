using Quantum.Core;

namespace Quantum.Systems;

public sealed unsafe class DelayedCapturePointSpawnSystem : SystemMainThreadFilter<Frame, DelayedCapturePointSpawn>
{
    public override void Update(Frame f, EntityHandle entity, DelayedCapturePointSpawn* delayedCapturePointSpawn)
    {
    }
}
