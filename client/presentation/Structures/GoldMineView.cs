using Vallorin.Deterministic;
using Vallorin.Engine;
using Vallorin.Simulation;

namespace Vallorin.Presentation;

/// <summary>
/// A mine's lumps vanish as it empties: of n lumps, as many stay shown as the share of what remains, rounded to the
/// nearest (halves to even). The lumps are only touched when the whole amount remaining changes. A mana mine's
/// crystals follow the same rule.
/// </summary>
public sealed class GoldMineView : ComponentView
{
    public GameObject[] fragmentsToDisableWithFractionOfGoldRemaining = [];

    private int _lastGoldUpdatedFor;

    protected override void Start() => Update();

    protected override void Update()
    {
        if (PredictedFrame is not { } frame) return;
        Fixed remaining, total;
        if (frame.TryGet<GoldMine>(EntityRef, out var gold)) (remaining, total) = (gold.AmountRemaining, gold.TotalInMine);
        else if (frame.TryGet<ManaMine>(EntityRef, out var mana)) (remaining, total) = (mana.AmountRemaining, mana.TotalInMine);
        else return;
        var whole = remaining.TruncateToInt;
        if (whole == _lastGoldUpdatedFor) return;
        UpdateGoldInMine(remaining, total);
        _lastGoldUpdatedFor = whole;
    }

    public void UpdateGoldInMine(Fixed remaining, Fixed total)
    {
        var count = FragmentsShown(remaining, total, fragmentsToDisableWithFractionOfGoldRemaining.Length);
        for (var i = 0; i < fragmentsToDisableWithFractionOfGoldRemaining.Length; i++) fragmentsToDisableWithFractionOfGoldRemaining[i].SetActive(i < count);
    }

    /// <summary>round-half-even(remaining ÷ total × fragments); 0 for an empty total.</summary>
    public static int FragmentsShown(Fixed remaining, Fixed total, int fragments)
    {
        if (total == Fixed.Zero) return 0;
        return (int)Math.Round(remaining.ToDouble() / total.ToDouble() * fragments, MidpointRounding.ToEven);
    }
}
