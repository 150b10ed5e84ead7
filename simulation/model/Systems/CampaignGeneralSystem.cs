using Quantum.Core;

namespace Quantum.Systems;

public sealed class CampaignGeneralSystem : SystemMainThread<Frame>
{
    public override void Update(Frame f)
    {
    }
}
