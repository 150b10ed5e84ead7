using System.Globalization;
using System.Numerics;
using Vallorin.Armies;
using Vallorin.Deterministic;
using Vallorin.Engine;
using Vallorin.Engine.UI;
using Vallorin.Presentation;
using Vallorin.Simulation;

namespace Vallorin.Hud;

/// <summary>A card's overlay on the slot bar.</summary>
public interface HudEffect
{
    void Setup(SlotItem slotItem);

    void SetActive(bool active);
}

/// <summary>What a card adds to its slot on the bar; run at every set-up of a card that names it.</summary>
public abstract class SlottableCustomHudInfo : DataAsset
{
    public abstract void Setup(SlotItem slotItem);

    /// <summary>
    /// The info a card names. Cards carry no asset of their own for it here: the snow squall's spell and the vault's
    /// gold-interest research each name theirs by kind.
    /// </summary>
    public static SlottableCustomHudInfo? For(Frame frame, SlottableSpec spec)
    {
        ArgumentNullException.ThrowIfNull(frame);
        ArgumentNullException.ThrowIfNull(spec);
        if (spec.RefSpellSpec.IsValid && frame.FindAsset<SpellSpec>(spec.RefSpellSpec.Id) is SnowSquallSpellSpec)
            return Engine.Engine.Current.Context.Get(() => CreateInstance<SnowSquallCustomHudInfo>("SnowSquallCustomHudInfo"));
        if (spec.RefResearchSpec.IsValid && frame.FindAsset<ResearchSpec>(spec.RefResearchSpec.Id) is GoldIncomeResearchSpec)
            return Engine.Engine.Current.Context.Get(() => CreateInstance<VaultOfPrudenceCustomHudInfo>("VaultOfPrudenceCustomHudInfo"));
        return null;
    }

    /// <summary>Makes the card's overlay from <paramref name="template"/> unless it has one already; answers the card's overlay.</summary>
    protected static HudEffect CreateOverlay(SlotItem slotItem, Func<Transform, HudEffect> template)
    {
        ArgumentNullException.ThrowIfNull(slotItem);
        ArgumentNullException.ThrowIfNull(template);
        if (slotItem.hudInfoEffect is { } existing) return existing;
        var overlay = template(slotItem.transform);
        overlay.Setup(slotItem);
        slotItem.hudInfoEffect = overlay;
        return overlay;
    }

    protected static Image Part(string name, Transform parent, Color color, Vector2 size, Vector2 anchor, Vector2 position)
    {
        var image = UiBuilder.CreateImage(name, parent, color, cornerRadius: 12);
        var rect = image.rectTransform!;
        rect.anchorMin = rect.anchorMax = rect.pivot = anchor;
        rect.sizeDelta = size;
        rect.anchoredPosition = position;
        image.raycastTarget = false;
        return image;
    }
}

/// <summary>The snow squall's card glows while it can be cast and marks each cast of the team's for ten seconds.</summary>
public sealed class SnowSquallCustomHudInfo : SlottableCustomHudInfo
{
    public override void Setup(SlotItem slotItem) => CreateOverlay(slotItem, Template);

    private static HudEffect Template(Transform card)
    {
        var root = UiBuilder.CreateRect("SnowSquallOverlay", card);
        var effect = root.gameObject.AddComponent<HudInfoEffect>();
        effect.ableToCast = Part("AbleToCast", root, new Color(0.62f, 0.86f, 1f, 0.35f), new Vector2(200, 6), new Vector2(0.5f, 0), new Vector2(0, 4)).gameObject;
        var cast = Part("Cast", root, new Color(0.86f, 0.95f, 1f, 0.95f), new Vector2(72, 30), new Vector2(0, 1), new Vector2(6, -40));
        var text = UiBuilder.CreateText("CastText", cast.transform, "Cast", 20, color: new Color(0.12f, 0.22f, 0.36f));
        text.raycastTarget = false;
        effect.cast = cast.gameObject;
        return effect;
    }
}

/// <summary>The vault's card shows the gold its team earns as interest, and lights up while there is enough gold for interest.</summary>
public sealed class VaultOfPrudenceCustomHudInfo : SlottableCustomHudInfo
{
    public override void Setup(SlotItem slotItem)
    {
        ArgumentNullException.ThrowIfNull(slotItem);
        foreach (var item in slotItem.GetComponentsInChildren<SlotConfigurationItem>()) SetGoldIncome(item, 0);
        // This research card shows no research level, progress or buttons.
        slotItem.showsResearch = false;
        if (slotItem.kindText != null) slotItem.kindText.text = "Interest";
        if (MatchViewContext.Current.Game is { } game)
        {
            var seen = new HashSet<int>();
            game.Events.Subscribe<EventVaultOfPrudenceGoldIncome>(slotItem, e =>
            {
                if (seen.Add(e.RepeatKey)) OnGoldIncomeEvent(e, slotItem);
            });
        }
        CreateOverlay(slotItem, Template);
    }

    public static void OnGoldIncomeEvent(EventVaultOfPrudenceGoldIncome e, SlotItem slotItem)
    {
        ArgumentNullException.ThrowIfNull(e);
        ArgumentNullException.ThrowIfNull(slotItem);
        if (e.teamEntityRef != slotItem.teamEntityRef) return;
        if (slotItem.GetComponentsInChildren<SlotConfigurationItem>().FirstOrDefault() is { } item) SetGoldIncome(item, e.goldAmount);
    }

    public static void SetGoldIncome(SlotConfigurationItem? item, int goldIncomeGoldAmount)
    {
        if (item?.info is not { } info) return;
        info.text = FormatIncome(goldIncomeGoldAmount);
        info.gameObject.SetActive(true);
    }

    public static string FormatIncome(int amount) => string.Format(CultureInfo.InvariantCulture, "+{0:##0}", amount);

    private static HudEffect Template(Transform card)
    {
        var root = UiBuilder.CreateRect("VaultOverlay", card);
        var effect = root.gameObject.AddComponent<VaultOfPrudenceInfoEffect>();
        effect.active = Part("VaultActive", root, new Color(0.98f, 0.84f, 0.4f, 0.35f), new Vector2(200, 6), new Vector2(0.5f, 0), new Vector2(0, 4)).gameObject;
        var earned = Part("GoldEarned", root, new Color(0.98f, 0.84f, 0.4f, 0.95f), new Vector2(72, 30), new Vector2(0, 1), new Vector2(6, -40));
        earned.gameObject.AddComponent<HideAfter>().seconds = 2;
        effect.goldEarned = earned.gameObject;
        // The income line: the card's first configuration item, as the cards of the lists have. It takes the tag row,
        // between the name and the cost: the vault carries no tag, and the name's own line would run through it.
        var line = UiBuilder.CreateRect("VaultIncome", root, new Vector2(0.5f, 0.5f), new Vector2(188, 30), new Vector2(0, -56));
        var item = line.gameObject.AddComponent<SlotConfigurationItem>();
        item.info = UiBuilder.CreateText("VaultIncomeText", line, "+0", 24, color: new Color(0.98f, 0.84f, 0.4f));
        item.info.raycastTarget = false;
        var text = UiBuilder.CreateText("GoldEarnedText", earned.transform, "Gold", 20, color: new Color(0.3f, 0.2f, 0.05f));
        text.raycastTarget = false;
        return effect;
    }
}

/// <summary>The snow squall's overlay: the glow while the spell can be cast, and the mark of each cast for ten seconds.</summary>
public sealed class HudInfoEffect : Behaviour, HudEffect
{
    public const float CastMarkSeconds = 10;

    public GameObject? ableToCast;
    public GameObject? cast;
    private SlotItem? _slotItem;
    private readonly Queue<float> _hides = new();
    private readonly HashSet<int> _seen = [];

    protected override void Start()
    {
        ableToCast?.SetActive(false);
        cast?.SetActive(false);
    }

    public void Setup(SlotItem slotItem)
    {
        _slotItem = slotItem;
        MatchViewContext.Current.Game?.Events.Subscribe<EventSpellActivated>(this, SpellActivated);
        SetActive(false);
    }

    public void SetActive(bool active)
    {
        if (gameObject.activeSelf != active) gameObject.SetActive(active);
    }

    // A tick simulated again raises its events again: each cast is marked once.
    public void SpellActivated(EventSpellActivated e)
    {
        ArgumentNullException.ThrowIfNull(e);
        if (!_seen.Add(e.RepeatKey) || _slotItem is null) return;
        if (e.TeamEntityRef == _slotItem.teamEntityRef && e.AssetRefSlottableSpec.Id == _slotItem.cardRef.Id) Cast();
    }

    public void Cast()
    {
        cast?.SetActive(true);
        _hides.Enqueue(Time.time + CastMarkSeconds);
    }

    public void FinishCast() => cast?.SetActive(false);

    protected override void Update()
    {
        // The first hide due hides the mark, even when a later cast scheduled another.
        while (_hides.Count > 0 && _hides.Peek() <= Time.time)
        {
            _hides.Dequeue();
            FinishCast();
        }
        if (_slotItem?.slottableSpec is not { } spec || FrameView.Predicted is not { } frame || !frame.TryGet<Team>(_slotItem.teamEntityRef, out var team)) return;
        ableToCast?.SetActive(SlotRules.CanAfford(team, spec.Cost) && !_slotItem.InCooldown);
    }
}

/// <summary>The vault's overlay: lit while the team holds enough gold for interest, and a mark at each payment.</summary>
public sealed class VaultOfPrudenceInfoEffect : Behaviour, HudEffect
{
    public GameObject? active;
    public GameObject? goldEarned;
    private readonly HashSet<int> _seen = [];

    public void Setup(SlotItem slotItem)
    {
        ArgumentNullException.ThrowIfNull(slotItem);
        active?.SetActive(false);
        goldEarned?.SetActive(false);
        var minimum = int.MaxValue;
        if (FrameView.Predicted is { } frame && slotItem.slottableSpec is { } spec
            && frame.FindAsset<ResearchSpec>(spec.RefResearchSpec.Id) is GoldIncomeResearchSpec research
            && frame.FindAsset<GoldInterestSpec>(research.goldIncomeResearchSpecRef.Id) is { } interest)
        {
            minimum = interest.MinGoldBeforeTriggers;
        }
        if (MatchViewContext.Current.Game is { } game)
        {
            game.Events.Subscribe<EventVaultOfPrudenceGoldIncome>(slotItem, e =>
            {
                if (_seen.Add(e.RepeatKey) && e.teamEntityRef == slotItem.teamEntityRef) goldEarned?.SetActive(true);
            });
            game.Events.Subscribe<EventGoldChanged>(slotItem, e =>
            {
                if (e.EntityRef == slotItem.teamEntityRef) active?.SetActive(IsActive(e.team.Gold, minimum));
            });
        }
        SetActive(false);
    }

    public static bool IsActive(int gold, int minGoldBeforeTriggers) => gold >= minGoldBeforeTriggers;

    public void SetActive(bool shown)
    {
        if (gameObject.activeSelf != shown) gameObject.SetActive(shown);
    }
}
