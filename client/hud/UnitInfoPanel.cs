using System.Globalization;
using Vallorin.Deterministic;
using Vallorin.Engine;
using Vallorin.Engine.UI;
using Vallorin.Framework.Utilities;
using Vallorin.Presentation;
using Vallorin.Simulation;

namespace Vallorin.Hud;

/// <summary>A card showing one tag: its title on a backing in the tag's colour.</summary>
public sealed class TagItem : Behaviour
{
    public Text? text;
    public Image? backingImage;
}

/// <summary>A line of an information panel for one on-hit effect: its card text and its damage type's icon.</summary>
public sealed class DamageEffectInfoItem : Behaviour
{
    public Text? text;
    public Image? image;
}

/// <summary>The look of one status icon: its colour and the short word drawn on it.</summary>
public sealed record InfoStatusData(Color Color, string Label);

/// <summary>One icon slot of the status row.</summary>
public sealed class InfoStatusIcon : Behaviour
{
    public Image? image;
    public Text? label;
}

/// <summary>
/// The popup's description of a unit or a card: the card's name, the attack's damage with its bonuses against tags,
/// the maximum health, the attack's on-hit effects and the card's tags. A card shown without a unit (the empty
/// handle) gets its title and tags only.
/// </summary>
public sealed class SlotInfoPanel : FrameView
{
    public Text? title;
    public Text? description;
    public Text? attackDamage;
    public Text? health;
    public GameObject? attackDamageIcon;
    public GameObject? healthIcon;

    /// <summary>Where the effect lines are cloned (the first one is the template).</summary>
    public Transform? effectsParent;

    /// <summary>Where the tag cards are cloned (the first one is the template).</summary>
    public Transform? tagsParent;

    public void Setup(EntityHandle entity, SlottableSpec? card)
    {
        if (PredictedFrame is { } frame) Setup(frame, entity, card);
    }

    public void Setup(Frame frame, EntityHandle entity, SlottableSpec? card)
    {
        ArgumentNullException.ThrowIfNull(frame);
        if (title is not null) title.text = card?.Name ?? "";
        attackDamage?.gameObject.SetActive(false);
        attackDamageIcon?.SetActive(false);
        health?.gameObject.SetActive(false);
        if (effectsParent is not null)
            foreach (var item in effectsParent.GetComponentsInChildren<DamageEffectInfoItem>(includeInactive: true)) item.gameObject.SetActive(false);

        if (entity != EntityHandle.None)
        {
            if (frame.TryGet<MeleeAttack>(entity, out var melee)) ShowAttack(frame, melee.Damage, melee.DamageTagModifiers, melee.EffectSpecs);
            // A unit with both attacks shows the ranged one: it is written last.
            if (frame.TryGet<RangedAttack>(entity, out var ranged)) ShowAttack(frame, ranged.Damage, ranged.DamageTagModifiers, ranged.EffectSpecs);
            if (frame.TryGet<Health>(entity, out var life) && health is not null)
            {
                health.text = life.Max.ToFloat().ToString("###0", CultureInfo.InvariantCulture);
                health.gameObject.SetActive(true);
                healthIcon?.SetActive(true);
            }
            else
            {
                healthIcon?.SetActive(false);
            }
        }
        else
        {
            healthIcon?.SetActive(false);
        }
        RenderTags(frame, card);
    }

    private void ShowAttack(Frame frame, Fixed damage, HeapList<DamageTagModifier> modifiers, HeapList<AssetRefEffectSpec> effects)
    {
        var list = new List<DamageTagModifier>();
        if (frame.Heap.TryResolve(modifiers, out var resolved))
            foreach (var modifier in resolved) list.Add(modifier);
        if (attackDamage is not null)
        {
            attackDamage.text = DamageString(frame, damage, list);
            attackDamage.gameObject.SetActive(true);
        }
        attackDamageIcon?.SetActive(true);
        var specs = new List<AssetRefEffectSpec>();
        if (frame.Heap.TryResolve(effects, out var effectList))
            foreach (var effect in effectList) specs.Add(effect);
        RenderEffectsList(frame, specs);
    }

    /// <summary>The damage, rounded to a whole number, then " (+bonus Tag)" for every modifier in list order.</summary>
    public static string DamageString(Frame frame, Fixed damage, IReadOnlyList<DamageTagModifier> modifiers)
    {
        ArgumentNullException.ThrowIfNull(frame);
        ArgumentNullException.ThrowIfNull(modifiers);
        return DamageString(damage.ToFloat(), modifiers.Select(m => (m.DamageModifier, frame.FindAsset<TagSpec>(m.TagSpecRef.Id)?.Title ?? "")));
    }

    public static string DamageString(double damage, IEnumerable<(int Modifier, string Title)> modifiers)
    {
        ArgumentNullException.ThrowIfNull(modifiers);
        var text = new System.Text.StringBuilder(damage.ToString("###0", CultureInfo.InvariantCulture));
        foreach (var (modifier, tag) in modifiers)
            text.Append(CultureInfo.InvariantCulture, $" (+{modifier} {tag})");
        return text.ToString();
    }

    /// <summary>One effect line per effect, with the effect's card text and its damage type's colour.</summary>
    public void RenderEffectsList(Frame frame, IReadOnlyList<AssetRefEffectSpec> effects)
    {
        ArgumentNullException.ThrowIfNull(frame);
        ArgumentNullException.ThrowIfNull(effects);
        if (effectsParent is null) return;
        foreach (var (item, effect) in TransformHelpers.CardifyList<DamageEffectInfoItem, AssetRefEffectSpec>(effectsParent, effects))
        {
            var spec = frame.FindAsset<EffectSpec>(effect.Id);
            var type = spec is null ? null : frame.FindAsset<DamageTypeSpec>(spec.AssetRefDamageTypeSpec.Id);
            if (item.text is not null) item.text.text = spec is null ? "" : $"{type?.Title ?? ""} {spec}".Trim();
            if (item.image is not null) item.image.color = HudColors.DamageType(type?.Title);
        }
    }

    private void RenderTags(Frame frame, SlottableSpec? card)
    {
        if (tagsParent is null) return;
        var tags = new List<TagSpec>();
        if (card is not null && frame.FindAsset<TagsSpec>(card.TagsSpec.Id) is { } set)
        {
            // Hidden tags are shown too: the panel tells what the unit is.
            foreach (var tag in set.Tags)
                if (frame.FindAsset<TagSpec>(tag.Id) is { } spec) tags.Add(spec);
        }
        foreach (var (item, tag) in TransformHelpers.CardifyList<TagItem, TagSpec>(tagsParent, tags))
        {
            if (item.text is not null) item.text.text = tag.Title;
            if (item.backingImage is not null) item.backingImage.color = HudColors.Tag(tag.Title);
        }
    }
}

/// <summary>The row of status icons under the information panel: poisoned, burning, slowed, in that order.</summary>
public sealed class InfoStatusView : Behaviour
{
    public InfoStatusData poisonData = new(new Color(0.36f, 0.72f, 0.3f), "Poisoned");
    public InfoStatusData burnData = new(new Color(0.92f, 0.45f, 0.16f), "Burning");
    public InfoStatusData freezeData = new(new Color(0.45f, 0.7f, 0.95f), "Slowed");

    private readonly List<InfoStatusData> _currentStatusData = [];

    /// <summary>The statuses shown since the last set-up, in order.</summary>
    public IReadOnlyList<InfoStatusData> Shown => _currentStatusData;

    protected override void Start() => Hide();

    public void Setup(Frame frame, EntityHandle entity)
    {
        ArgumentNullException.ThrowIfNull(frame);
        _currentStatusData.Clear();
        if (entity == EntityHandle.None)
        {
            Hide();
            return;
        }
        if (frame.Has<Poison>(entity)) _currentStatusData.Add(poisonData);
        if (frame.Has<Burn>(entity)) _currentStatusData.Add(burnData);
        if (frame.Has<Slow>(entity)) _currentStatusData.Add(freezeData);
        foreach (var (icon, data) in TransformHelpers.CardifyList<InfoStatusIcon, InfoStatusData>(transform, _currentStatusData))
        {
            if (icon.image is not null) icon.image.color = data.Color;
            if (icon.label is not null) icon.label.text = data.Label;
        }
    }

    public void Hide()
    {
        _currentStatusData.Clear();
        foreach (var icon in GetComponentsInChildren<InfoStatusIcon>(includeInactive: true)) icon.gameObject.SetActive(false);
    }
}

/// <summary>The HUD's colours for tags and damage types, until their assets carry their own.</summary>
public static class HudColors
{
    private static readonly Color[] TagPalette =
    [
        new(0.55f, 0.36f, 0.2f), new(0.24f, 0.45f, 0.6f), new(0.46f, 0.32f, 0.6f), new(0.3f, 0.5f, 0.32f),
        new(0.62f, 0.3f, 0.3f), new(0.5f, 0.46f, 0.22f),
    ];

    /// <summary>A steady colour for a tag title: the same title always gets the same colour.</summary>
    public static Color Tag(string? title)
    {
        var hash = 17;
        foreach (var c in title ?? "") hash = unchecked((hash * 31) + c);
        return TagPalette[(int)((uint)hash % (uint)TagPalette.Length)];
    }

    public static Color DamageType(string? title) => (title ?? "").ToLowerInvariant() switch
    {
        var t when t.Contains("burn", StringComparison.Ordinal) || t.Contains("fire", StringComparison.Ordinal) => new Color(0.92f, 0.45f, 0.16f),
        var t when t.Contains("poison", StringComparison.Ordinal) => new Color(0.36f, 0.72f, 0.3f),
        var t when t.Contains("electric", StringComparison.Ordinal) || t.Contains("lightning", StringComparison.Ordinal) => new Color(0.45f, 0.7f, 0.95f),
        _ => new Color(0.75f, 0.75f, 0.78f),
    };
}
