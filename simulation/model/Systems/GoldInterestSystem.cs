using Quantum.Core;

namespace Quantum.Systems;

public sealed unsafe class GoldInterestSystem : SystemMainThreadFilter<Frame, Team, GoldInterest>
{
    public override void Update(Frame f, EntityHandle entity, Team* team, GoldInterest* goldInterest)
    {
    }
}
