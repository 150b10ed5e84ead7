using System.Globalization;
using System.Numerics;
using Vallorin.Armies;
using Vallorin.Client.Bindings;
using Vallorin.Deterministic;
using Vallorin.Engine;
using Vallorin.Engine.UI;
using Vallorin.Match;
using Vallorin.Presentation;
using Vallorin.Simulation;

namespace Vallorin.Hud;

/// <summary>What a card does when tapped, and which of its displays it keeps up.</summary>
public enum SlotKind
{
    Unit,
    Spell,
    Research,
    General,
}

/// <summary>
/// The rules behind the slot bar's displays, on the simulation's own records, so that a rolled-back frame shows as
/// it is on the next rendered frame. Every fill is in 0..1 and never NaN.
/// </summary>
public static class SlotRules
{
    /// <summary>Gold and mana against the card's own cost; population and research-level costs do not count.</summary>
    public static bool CanAfford(in Team team, in Cost cost) => team.Gold >= cost.Gold && team.Mana >= cost.Mana;

    /// <summary>The queue the simulation puts the card in: the first, or the last later queue whose tag the card carries.</summary>
    public static int BuildQueueIndex(FrameBase frame, IReadOnlyList<AssetRefTagSpec> queueFilters, AssetRefTagsSpec cardTags)
    {
        var chosen = 0;
        for (var i = 1; i < queueFilters.Count; i++)
            if (TagQueries.Contains(frame, cardTags, queueFilters[i])) chosen = i;
        return chosen;
    }

    /// <summary>The head item's time left over the card's build time when the head is this card (0 for a zero build time); 1 behind another card.</summary>
    public static float BuildProgress(in BuildQueueItem head, AssetRefSlottableSpec card, Fixed buildTime) =>
        head.SlottableSpec.Id != card.Id ? 1 : ToFloat(head.SecondsLeftToBuild / buildTime);

    /// <summary>The share of the cooldown still to run, clamped, and whether it still runs; a cooldown of 0 is over at once.</summary>
    public static (float Fill, bool InCooldown) Cooldown(Fixed now, Fixed lastCast, Fixed cooldown)
    {
        if (cooldown <= Fixed.Zero) return (0, false);
        var left = 1 - ((ToFloat(now) - ToFloat(lastCast)) / ToFloat(cooldown));
        return (Math.Clamp(left, 0, 1), left > 0);
    }

    /// <summary>The share of the research still to run; a card without its own research time shows a full fill.</summary>
    public static float ResearchFill(Fixed now, Fixed started, Fixed cardTime, Fixed levelTime) =>
        cardTime > Fixed.Zero ? Math.Clamp(1 - ToFloat((now - started) / levelTime), 0, 1) : 1;

    public static float ToFloat(Fixed value) => (float)(value.RawValue / (double)Fixed.OneRaw);

    /// <summary>What a card costs, each resource it asks for; a free card reads "0 g".</summary>
    public static string CostText(in Cost cost)
    {
        var gold = cost.Gold.ToString(CultureInfo.InvariantCulture) + " g";
        var mana = cost.Mana.ToString(CultureInfo.InvariantCulture) + " m";
        return (cost.Gold > 0, cost.Mana > 0) switch
        {
            (true, true) => gold + "  " + mana,
            (false, true) => mana,
            _ => gold,
        };
    }
}

/// <summary>
/// The row of cards at the bottom of the match interface: one per card of the viewed team's loadout, in loadout
/// order, rebuilt when the side is set, when the match starts and when the loading state changes. It never writes a
/// frame; a tap raises a user command for the latch of the next poll.
/// </summary>
public sealed class SlotsView : SideView
{
    public GameObject? panel;
    public GameLoadingData? gameLoadingData;
    public UserCommandDataEventChannel? onActivateSlotEventChannel;
    public readonly List<SlotItem> items = [];

    /// <summary>The panel's width for a number of cards: the cards, the gaps between them and the panel's edges.</summary>
    public Func<int, float>? panelWidth;
    private Action? _loadingChanged;

    public bool IsAnObservationSlotView => overrideSide != Side.None;

    // Registered at the start: the scene sets the fields after adding the view.
    protected override void Start()
    {
        _loadingChanged = UpdateWithSideSet;
        gameLoadingData?.OnGameLoadingChanged.Register(_loadingChanged);
        UpdateWithSideSet();
    }

    protected override void OnDestroy()
    {
        if (_loadingChanged != null) gameLoadingData?.OnGameLoadingChanged.UnRegister(_loadingChanged);
    }

    public override void UpdateWithSideSet()
    {
        if (PredictedFrame is not { } frame || gameLoadingData?.IsLoadingContent.Value == true) return;
        panel?.SetActive(true);
        var (entity, team) = GetTeam();
        if (entity == EntityHandle.None) return;
        var cards = new List<(AssetRefSlottableSpec Ref, SlottableSpec Spec)>();
        if (frame.Heap.TryResolve(team.SlottableSpecs, out var loadout))
        {
            foreach (var card in loadout)
                if (frame.FindAsset<SlottableSpec>(card.Id) is { } spec) cards.Add((card, spec));
        }
        if (panelWidth is not null && panel?.GetComponent<RectTransform>() is { } rect)
        {
            rect.sizeDelta = new System.Numerics.Vector2(panelWidth(Math.Min(cards.Count, items.Count)), rect.sizeDelta.Y);
        }
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (i < cards.Count)
            {
                item.Setup(frame, cards[i].Ref, cards[i].Spec, entity, IsAnObservationSlotView ? null : onActivateSlotEventChannel);
                item.gameObject.SetActive(true);
            }
            else
            {
                item.gameObject.SetActive(false);
            }
        }
    }
}

/// <summary>
/// One card of the slot bar: a header in its slot type's colour naming its kind, its icon, name, tags and cost,
/// dimmed when the team cannot pay, with a count and a fill for its units in the build queue, a cooldown fill for a
/// spell, and level and progress for a research.
/// </summary>
public sealed class SlotItem : FrameView
{
    public const float UnaffordableAlpha = 0.75f;

    public SlottableSpec? slottableSpec;
    public AssetRefSlottableSpec cardRef;
    public EntityHandle teamEntityRef;
    public SlotKind kind;

    /// <summary>The card's overlay, if its card has one (the snow squall's, the vault's); at most one a card.</summary>
    public HudEffect? hudInfoEffect;

    /// <summary>Whether the card shows its research level and progress; the vault's overlay shows its income instead.</summary>
    public bool showsResearch = true;

    public Button? activateButton;
    public Text? nameText;
    public Text? kindText;
    public Text? costText;
    public Image? fill;
    public Image? header;
    public Image? icon;
    public RectTransform? tagRow;
    public GameObject? inBuildQueuePanel;
    public Text? numberInBuildQueue;
    public CanvasGroup? group;

    private UserCommandDataEventChannel? _channel;

    public float FillAmount => fill?.fillAmount ?? 0;

    public void Setup(Frame frame, AssetRefSlottableSpec card, SlottableSpec spec, EntityHandle team, UserCommandDataEventChannel? channel)
    {
        ArgumentNullException.ThrowIfNull(frame);
        ArgumentNullException.ThrowIfNull(spec);
        var wasCard = cardRef.Id == card.Id && slottableSpec is not null;
        slottableSpec = spec;
        cardRef = card;
        teamEntityRef = team;
        _channel = channel;
        kind = KindOf(frame, spec);
        gameObject.name = $"SlotItem{spec.Name.Replace(" ", "", StringComparison.Ordinal)}";
        if (activateButton is not null) activateButton.gameObject.name = $"Slot{spec.Name.Replace(" ", "", StringComparison.Ordinal)}";
        if (nameText is not null) nameText.text = spec.Name;
        if (kindText is not null) kindText.text = kind.ToString();
        if (costText is not null) costText.text = SlotRules.CostText(spec.Cost);
        DrawCard(frame, spec);
        if (!wasCard && fill is not null) fill.fillAmount = 0;
        if (GetComponent<GeneralSlotView>() is { } general)
        {
            general.teamEntityRef = team;
            general.cardRef = card;
        }
        activateButton?.GetComponent<InfoPanelHoldTrigger>()?.SetMessage(spec.Description);
        SlottableCustomHudInfo.For(frame, spec)?.Setup(this);
        // One handler a button, however often the bar is rebuilt.
        activateButton?.onClick.RemoveAllListeners();
        activateButton?.onClick.AddListener(Activate);
    }

    /// <summary>The slot type of the card shown, by the card lists' rule.</summary>
    public SlotType SlotType { get; private set; }

    /// <summary>The titles of the tags shown on the card, in order.</summary>
    public IReadOnlyList<string> TagTitles => _tagTitles;

    private readonly List<string> _tagTitles = [];
    private readonly List<Image> _tagChips = [];

    // Layout in the bar's units, on a card of 200 x 220: header, icon, name, tags, cost from the top down.
    private const float HeaderHeight = 32;
    private const float IconSize = 48;
    private const float TagHeight = 26;
    private const float TagFont = 20;

    /// <summary>The card's look: header colour, icon (its asset's own, else one drawn for its kind) and tag chips.</summary>
    private void DrawCard(Frame frame, SlottableSpec spec)
    {
        LayOut();
        var assets = new FrameAssets(frame);
        var config = frame.SimulationConfig;
        SlotType = CardFacts.SlotTypeOf(spec, assets, config);
        var colour = SlotTypeColorData.Current.Color(SlotType);
        if (header is not null) header.color = colour;
        if (icon is not null)
        {
            icon.sprite = EngineAssetRegistry.Current?.FindWrapper<SlottableSpecAsset>(spec.Guid)?.icon ?? CardIcons.For(spec, assets, config);
            icon.color = Color.Lerp(Color.white, colour, 0.2f);
        }
        var tags = CardFacts.ShownTags(spec, assets);
        _tagTitles.Clear();
        foreach (var tag in tags) _tagTitles.Add(tag.Title);
        if (tagRow is null) return;
        while (_tagChips.Count < tags.Count)
        {
            var chip = UiBuilder.CreateImage("Tag", tagRow, TagColors.Neutral, cornerRadius: TagHeight / 2);
            chip.raycastTarget = false;
            var label = UiBuilder.CreateText("TagTitle", chip.transform, "", TagFont);
            label.raycastTarget = false;
            Stretch(label.rectTransform!);
            _tagChips.Add(chip);
        }
        var widths = new float[tags.Count];
        for (var i = 0; i < tags.Count; i++)
        {
            var label = _tagChips[i].GetComponentInChildren<Text>(includeInactive: true)!;
            label.text = tags[i].Title;
            widths[i] = label.preferredWidth + 18;
        }
        // The chips share the row, centred; chips wider together than the row narrow alike to fit it.
        const float gap = 6;
        var total = widths.Sum() + (gap * Math.Max(0, tags.Count - 1));
        var scale = total > tagRow.sizeDelta.X ? tagRow.sizeDelta.X / total : 1;
        var x = -total * scale / 2;
        for (var i = 0; i < _tagChips.Count; i++)
        {
            var chip = _tagChips[i];
            chip.gameObject.SetActive(i < tags.Count);
            if (i >= tags.Count) continue;
            chip.color = TagColors.Of(tags[i].Guid);
            Place(chip.rectTransform!, new Vector2(0.5f, 0.5f), new Vector2(widths[i] * scale, TagHeight), new Vector2(x + (widths[i] * scale / 2), 0));
            x += (widths[i] + gap) * scale;
        }
    }

    /// <summary>Makes the header, icon and tag row once, below the fill so a fill darkens them too, and places the texts around them.</summary>
    private void LayOut()
    {
        if (header is not null) return;
        var card = (RectTransform)transform;
        var under = fill is not null ? fill.transform.GetSiblingIndex() : 1;
        header = UiBuilder.CreateImage("SlotHeader", card, TagColors.Neutral, cornerRadius: 8);
        header.raycastTarget = false;
        Place(header.rectTransform!, new Vector2(0.5f, 1), new Vector2(188, HeaderHeight), new Vector2(0, -6));
        header.transform.SetSiblingIndex(under);
        icon = UiBuilder.CreateImage("SlotIcon", card, Color.white);
        icon.raycastTarget = false;
        icon.preserveAspect = true;
        Place(icon.rectTransform!, new Vector2(0.5f, 1), new Vector2(IconSize, IconSize), new Vector2(0, -42));
        icon.transform.SetSiblingIndex(under + 1);
        tagRow = UiBuilder.CreateRect("SlotTags", card);
        Place(tagRow, new Vector2(0.5f, 0), new Vector2(184, TagHeight), new Vector2(0, 38));
        tagRow.SetSiblingIndex(under + 2);
        if (kindText is not null)
        {
            Place(kindText.rectTransform!, new Vector2(0.5f, 1), new Vector2(184, HeaderHeight), new Vector2(0, -6));
            kindText.fontSize = 21;
            kindText.color = Color.white;
        }
        if (nameText is not null)
        {
            // Two lines for the longest names ("Rune of Reanimation"), clear of the tags below.
            Place(nameText.rectTransform!, new Vector2(0.5f, 1), new Vector2(188, 62), new Vector2(0, -92));
            nameText.fontSize = 22;
        }
        if (costText is not null)
        {
            Place(costText.rectTransform!, new Vector2(0.5f, 0), new Vector2(188, 30), new Vector2(0, 6));
            costText.fontSize = 24;
        }
    }

    private static void Place(RectTransform rect, Vector2 anchor, Vector2 size, Vector2 position)
    {
        rect.anchorMin = rect.anchorMax = anchor;
        rect.pivot = anchor;
        rect.sizeDelta = size;
        rect.anchoredPosition = position;
    }

    private static void Stretch(RectTransform rect)
    {
        rect.anchorMin = Vector2.Zero;
        rect.anchorMax = Vector2.One;
        rect.sizeDelta = Vector2.Zero;
        rect.anchoredPosition = Vector2.Zero;
    }

    private sealed class FrameAssets(FrameBase frame) : IAssetResolver
    {
        public AssetObject? FindAsset(AssetGuid guid) => frame.FindAsset<AssetObject>(guid);
    }

    /// <summary>Research first, as the bar classifies: a card that names a research researches even when it also names a unit.</summary>
    public static SlotKind KindOf(Frame frame, SlottableSpec spec)
    {
        ArgumentNullException.ThrowIfNull(frame);
        ArgumentNullException.ThrowIfNull(spec);
        if (spec.RefResearchSpec.IsValid) return SlotKind.Research;
        if (spec.IsBuildableUnit && spec.IsGeneral(frame, frame.SimulationConfig.GeneralTagSpecRef)) return SlotKind.General;
        if (spec.IsBuildableUnit) return SlotKind.Unit;
        return spec.RefSpellSpec.IsValid ? SlotKind.Spell : SlotKind.Unit;
    }

    /// <summary>A tap: the activate command for this card at no position; the simulation builds, casts or researches.</summary>
    public void Activate()
    {
        if (_channel is null || slottableSpec is null || PredictedFrame is not { } frame) return;
        // A living general's card selects it, then takes control of it, in place of building another.
        if (kind == SlotKind.General && GetComponent<GeneralSlotView>() is { } general && general.Tap()) return;
        // A spell that needs a position starts targeting instead; the position's click sends the command.
        if (kind == SlotKind.Spell && Spells.SpellCaster.For(cardRef) is { } caster)
        {
            caster.Cast();
            return;
        }
        _channel.Raise(new UserCommandData(frame.SimulationConfig.UserCommands.ActivateSlot, cardRef, default));
    }

    protected override unsafe void Update()
    {
        // The overlay shows once the match runs, as the start panel switches it on.
        if (hudInfoEffect is not null && PredictedFrame is { } running) hudInfoEffect.SetActive(running.Global->HasGameStarted);
        if (slottableSpec is not { } spec || PredictedFrame is not { } frame || teamEntityRef == EntityHandle.None) return;
        if (!frame.TryGet<Team>(teamEntityRef, out var team)) return;
        if (group is not null) group.alpha = SlotRules.CanAfford(team, spec.Cost) ? 1 : UnaffordableAlpha;
        switch (kind)
        {
            case SlotKind.Unit:
                UpdateUnit(frame, spec);
                break;
            case SlotKind.General:
                UpdateUnit(frame, spec);
                UpdateGeneral(frame, team);
                break;
            case SlotKind.Spell:
                UpdateSpell(frame);
                break;
            case SlotKind.Research:
                UpdateResearch(frame, spec);
                break;
        }
    }

    private void UpdateUnit(Frame frame, SlottableSpec spec)
    {
        if (!HasGameStarted || !frame.TryGet<UnitSpawner>(teamEntityRef, out var spawner)) return;
        if (!frame.Heap.TryResolve(spawner.BuildQueues, out var queues) || queues.Count == 0) return;
        var filters = new AssetRefTagSpec[queues.Count];
        for (var i = 0; i < queues.Count; i++) filters[i] = queues[i].TagSpecFilter;
        var chosen = queues[SlotRules.BuildQueueIndex(frame, filters, spec.TagsSpec)];
        var count = 0;
        if (frame.Heap.TryResolve(chosen.Queue, out var items))
        {
            foreach (var item in items)
                if (item.SlottableSpec.Id == cardRef.Id) count++;
            if (items.Count > 0 && fill is not null) fill.fillAmount = SlotRules.BuildProgress(items[0], cardRef, spec.Cost.TimeSeconds);
        }
        if (count > 0 && numberInBuildQueue is not null) numberInBuildQueue.text = count.ToString("##0", CultureInfo.InvariantCulture);
        if (count == 0 && fill is not null) fill.fillAmount = 0;
        inBuildQueuePanel?.SetActive(count > 0);
    }

    /// <summary>A living general of this card is on the field: its cost gives way to saying so.</summary>
    public bool HasTheGeneral { get; private set; }

    private void UpdateGeneral(Frame frame, in Team team)
    {
        HasTheGeneral = frame.Heap.TryResolve(team.UnitCounts, out var counts) && counts.TryGetValue(cardRef, out var count) && count >= 1;
        if (costText is not null && slottableSpec is { } spec) costText.text = HasTheGeneral ? "On the field" : SlotRules.CostText(spec.Cost);
    }

    private unsafe void UpdateSpell(Frame frame)
    {
        if (!frame.TryGet<SpellCaster>(teamEntityRef, out var caster)) return;
        var shown = (Fill: 0f, InCooldown: false);
        if (frame.Heap.TryResolve(caster.SpellCasting, out var casting) && casting.TryGetValue(cardRef, out var entry)
            && slottableSpec is { } spec && frame.FindAsset<SpellSpec>(spec.RefSpellSpec.Id) is { } spell)
        {
            shown = SlotRules.Cooldown(frame.Global->Time, entry.SecondsLastCasted, spell.CooldownSeconds);
        }
        if (fill is not null) fill.fillAmount = shown.Fill;
        InCooldown = shown.InCooldown;
    }

    public bool InCooldown { get; private set; }

    private unsafe void UpdateResearch(Frame frame, SlottableSpec spec)
    {
        if (!showsResearch || !frame.TryGet<Research>(teamEntityRef, out var research)) return;
        var levels = spec.NumResearchLevels();
        if (frame.Heap.TryResolve(research.Progress, out var progress) && progress.TryGetValue(cardRef, out var status))
        {
            var cost = spec.ResearchCost(frame, status.ResearchLevel);
            if (costText is not null) costText.text = status.IsFullyResearched ? "Done" : SlotRules.CostText(cost);
            if (kindText is not null) kindText.text = status.IsResearching ? "Researching" : levels > 1 ? $"Level {status.ResearchLevel}/{levels}" : "Research";
            if (fill is not null)
            {
                fill.fillAmount = status.IsResearching
                    ? SlotRules.ResearchFill(frame.Global->Time, status.TimeStartedResearching, spec.Cost.TimeSeconds, cost.TimeSeconds)
                    : 0;
            }
        }
        else if (fill is not null)
        {
            fill.fillAmount = 0;
        }
    }
}
