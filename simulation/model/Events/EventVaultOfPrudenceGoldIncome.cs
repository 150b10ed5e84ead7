using Quantum.Core;

namespace Quantum;

[Event(13)]
public partial class EventVaultOfPrudenceGoldIncome
{
    public EntityHandle teamEntityRef;
    public int goldAmount;
}
