using Quantum.Core;

namespace Quantum;

public partial class TeslaCoilSpellSpec
{
    public override void Cast(Frame f, EntityHandle team, FixedVector2 position)
    {
    }
}
