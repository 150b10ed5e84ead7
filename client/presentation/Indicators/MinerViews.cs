using System.Numerics;
using Vallorin.Engine;
using Vallorin.Simulation;

namespace Vallorin.Presentation.Indicators;

/// <summary>The load bar of a miner a player controls directly: gold when it carries gold, else mana, else empty.</summary>
public sealed class MinerBarView : ComponentView
{
    public GameObject? panel;
    public SpriteRenderer? bar;
    public Transform? barScaleTransform;
    public Color manaColor = Color.FromHex("#58B8FF");
    public Color goldColor = Color.FromHex("#F2C640");

    protected override void Start() => UpdateBar();

    protected override void Update() => UpdateBar();

    private void UpdateBar()
    {
        if (PredictedFrame is { } frame) UpdateBar(frame);
    }

    public void UpdateBar(Frame frame)
    {
        ArgumentNullException.ThrowIfNull(frame);
        var entity = EntityRef;
        if (!frame.Has<UserControl>(entity) || !frame.TryGet<MinerBag>(entity, out var bag))
        {
            panel?.SetActive(false);
            return;
        }
        panel?.SetActive(true);
        var (fill, color) = Fill(bag);
        if (barScaleTransform != null) barScaleTransform.localScale = new Vector3(fill, 1, 1);
        if (bar != null && color is { } c) bar.color = c;
    }

    /// <summary>The bar's fill and colour for a bag: gold first, then mana; an empty bag keeps the colour it had.</summary>
    public (float Fill, Color? Color) Fill(in MinerBag bag)
    {
        if (bag.CurrentGoldInBag > 0) return (Ratio(bag.CurrentGoldInBag, bag.MaxGoldInBag), goldColor);
        if (bag.CurrentManaInBag > 0) return (Ratio(bag.CurrentManaInBag, bag.MaxManaInBag), manaColor);
        return (0, null);
    }

    // A bag whose capacity is 0 but holds something shows full rather than dividing by nothing.
    private static float Ratio(int load, int max) => max > 0 ? (float)load / max : 1;
}

/// <summary>The bag on a miner's back: gold or mana as it is assigned, swelling with the load by its curve.</summary>
public sealed class MinerBagView : ComponentView
{
    public Transform? growTransform;
    public GameObject? gold;
    public GameObject? mana;
    public AnimationCurve scaleCurve = AnimationCurve.Linear(0, 0.5f, 1, 1);

    /// <summary>How fast the bag follows its load: this much of the gap, per second.</summary>
    public const float Easing = 20;

    protected override void Awake()
    {
        base.Awake();
        gold?.SetActive(false);
        mana?.SetActive(false);
    }

    protected override void Update()
    {
        if (PredictedFrame is { } frame && frame.TryGet<MinerBag>(EntityRef, out var bag)) Show(bag, Time.deltaTime);
    }

    public void Show(in MinerBag bag, float deltaTime)
    {
        var onMana = (bool)bag.IsAssignedToMana;
        if (gold != null && gold.activeSelf == onMana) gold.SetActive(!onMana);
        if (mana != null && mana.activeSelf != onMana) mana.SetActive(onMana);
        if (growTransform is null) return;
        var target = Vector3.One * scaleCurve.Evaluate(Load(bag));
        growTransform.localScale = Vector3.Lerp(growTransform.localScale, target, Math.Clamp(Easing * deltaTime, 0, 1));
    }

    /// <summary>The load of the kind the miner is assigned to, 0 to 1.</summary>
    public static float Load(in MinerBag bag)
    {
        var (load, max) = bag.IsAssignedToMana ? (bag.CurrentManaInBag, bag.MaxManaInBag) : (bag.CurrentGoldInBag, bag.MaxGoldInBag);
        return max > 0 ? Math.Clamp((float)load / max, 0, 1) : load > 0 ? 1 : 0;
    }
}
