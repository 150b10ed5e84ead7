using Vallorin.Deterministic;

namespace Vallorin.Simulation.Systems;

/// <summary>Ages the recent-damage clocks and forgets a unit's hits four seconds after the last one.</summary>
public sealed unsafe class RecentlyTookDamageSystem : SystemMainThreadFilter<Frame, RecentlyTookDamage>
{
    private static readonly Fixed ForgetAfterSeconds = 4;

    public override void Update(Frame f, EntityHandle entity, RecentlyTookDamage* recentlyTookDamage)
    {
        recentlyTookDamage->TimeSinceDamageTaken += f.DeltaTime;
        recentlyTookDamage->TimeSinceRangedDamageTaken += f.DeltaTime;
        if (recentlyTookDamage->TimeSinceDamageTaken > ForgetAfterSeconds)
        {
            f.Remove<RecentlyTookDamage>(entity);
        }
    }
}
