using Quantum.Core;

namespace Quantum.Systems;

public sealed unsafe class PassiveGoldSystem : SystemMainThreadFilter<Frame, Team, PassiveGold>, ISignalOnGameInit
{
    public override void Update(Frame f, EntityHandle entity, Team* team, PassiveGold* passiveGold)
    {
    }

    public void OnGameInit(Frame f)
    {
    }
}
