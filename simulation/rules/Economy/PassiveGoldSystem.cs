using Vallorin.Deterministic;

namespace Vallorin.Simulation.Systems;

/// <summary>Pays each team with a passive-gold timer a fixed sum every period once the game has started.</summary>
public sealed unsafe class PassiveGoldSystem : SystemMainThreadFilter<Frame, Team, PassiveGold>, ISignalOnGameInit
{
    private static readonly Fixed DepthBack = Fixed.FromRaw(6553); // ~0.099991

    public void OnGameInit(Frame f)
    {
        // The team template is shared by every game type; a type whose matches seesaw sets its own sum.
        var perPeriod = f.FindAsset(f.RuntimeConfig.AssetRefGameTypeSpec)?.PassiveGoldPerPeriod ?? -1;
        var filter = f.Filter<PassiveGold>();
        while (filter.NextUnsafe(out _, out PassiveGold* passiveGold))
        {
            passiveGold->SecondsLastGiven = Fixed.Zero;
            if (perPeriod >= 0)
            {
                passiveGold->AmountToGivePerPeriod = perPeriod;
            }
        }
    }

    public override void Update(Frame f, EntityHandle entity, Team* team, PassiveGold* passiveGold)
    {
        if (!f.Global->HasGameStarted || !f.TryGet<EntityTransform>(entity, out var transform))
        {
            return;
        }
        if (passiveGold->SecondsLastGiven > passiveGold->SecondsPerPeriod)
        {
            passiveGold->SecondsLastGiven = Fixed.Zero;
            var amount = passiveGold->AmountToGivePerPeriod;
            var side = team->Side;
            TeamSystem.GiveGold(f, entity, amount);
            var towardOwnEdge = side == Side.Left ? -Fixed.One : Fixed.One;
            f.Events.GoldDroppedOff(amount, transform.Position + new FixedVector3(towardOwnEdge, Fixed.Zero, -DepthBack), side);
            if (!f.TryGetPointer(entity, out passiveGold))
            {
                return;
            }
        }
        passiveGold->SecondsLastGiven += f.DeltaTime;
    }
}
