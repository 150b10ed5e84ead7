/*
 * Reports a gold income as a whole amount for one team entity.
 */
using Vallorin.Deterministic;

namespace Vallorin.Simulation;

[Event(13)]
public partial class EventVaultOfPrudenceGoldIncome
{
    public EntityHandle teamEntityRef;
    public int goldAmount;
}
