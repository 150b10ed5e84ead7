/*
 * Adds to a per-team clock each frame and, once the clock and the gold balance both pass the
 * limits in the spec asset, pays a share of that balance through TeamSystem. Update checks the
 * limits, InterestOn works out the sum, and the clock restarts after payment.
 */
using Vallorin.Deterministic;

namespace Vallorin.Simulation.Systems;

/// <summary>Pays interest on banked gold, at most 1000 a payment, to teams whose gold-income research added the timer.</summary>
public sealed unsafe class GoldInterestSystem : SystemMainThreadFilter<Frame, Team, GoldInterest>
{
    public const int MaxInterestPerPayment = 1000;

    public override void Update(Frame f, EntityHandle entity, Team* team, GoldInterest* goldInterest)
    {
        if (!f.TryGet<EntityTransform>(entity, out var transform))
        {
            return;
        }
        // Both limits are strict, so exactly the minimum gold pays nothing. The clock keeps
        // running while the balance is too low, so payment can follow as soon as the balance
        // passes the minimum.
        if (f.FindAsset(goldInterest->GoldInterestSpecRef) is { } spec
            && team->Gold > spec.MinGoldBeforeTriggers && goldInterest->SecondsLastGiven > spec.SecondsBetweenPayments)
        {
            var amount = InterestOn(team->Gold, spec.InterestRatePerPayment);
            var side = team->Side;
            TeamSystem.GiveGold(f, entity, amount);
            var towardField = side == Side.Left ? Fixed.One : -Fixed.One;
            f.Events.GoldDroppedOff(amount, transform.Position + new FixedVector3(towardField, Fixed.Zero, Fixed.Zero), side);
            // GiveGold may move component storage, so the clock's pointer is fetched again before
            // it is written.
            if (!f.TryGetPointer(entity, out goldInterest))
            {
                return;
            }
            goldInterest->SecondsLastGiven = Fixed.Zero;
            f.Events.VaultOfPrudenceGoldIncome(entity, amount);
        }
        goldInterest->SecondsLastGiven += f.DeltaTime;
    }

    /// <summary>The whole part of gold × rate, capped.</summary>
    public static int InterestOn(int gold, Fixed rate)
    {
        // With 16 fraction bits, gold 250 at raw rate 3277 (about 0.05) gives 819250, which shifts
        // down to 12.
        var whole = (rate.RawValue * gold) >> Fixed.FractionBits;
        return whole < MaxInterestPerPayment ? (int)whole : MaxInterestPerPayment;
    }
}
