using Vallorin.Deterministic;
using Vallorin.Engine.Skeleton;
using Vallorin.Simulation;

namespace Vallorin.Presentation;

/// <summary>
/// One rig per unit card, made in code: the card's kind picks the figure (its silhouette), and the rig carries every
/// animation the game's animation settings name, with their lengths and event keys, so whatever the simulation plays
/// exists on the skeleton with the same events at the same times.
/// </summary>
public sealed class UnitRigs(AssetCatalog assets)
{
    private readonly Dictionary<AssetGuid, SkeletonData> _byCard = [];
    private IReadOnlyList<PlaceholderAnimation>? _animations;

    /// <summary>The figure a card's name makes (the first keyword that matches; a swordsman otherwise).</summary>
    public static PlaceholderFigure FigureOf(string cardName)
    {
        var name = cardName.ToLowerInvariant();
        (string Word, PlaceholderFigure Figure)[] words =
        [
            ("miner", PlaceholderFigure.Miner), ("wing", PlaceholderFigure.Flyer), ("archer", PlaceholderFigure.Archer),
            ("spear", PlaceholderFigure.Spearman), ("shield", PlaceholderFigure.Spearman), ("mage", PlaceholderFigure.Mage),
            ("healer", PlaceholderFigure.Mage), ("marshal", PlaceholderFigure.General), ("warlord", PlaceholderFigure.General),
            ("assassin", PlaceholderFigure.Assassin),
        ];
        foreach (var (word, figure) in words)
            if (name.Contains(word, StringComparison.Ordinal)) return figure;
        return PlaceholderFigure.Swordsman;
    }

    /// <summary>Every animation setting of the content, as the placeholder generator takes them.</summary>
    public IReadOnlyList<PlaceholderAnimation> Animations => _animations ??=
    [
        .. assets.Assets.OfType<AnimationSpec>().Where(a => a.Name.Length > 0).GroupBy(a => a.Name).Select(g => g.First())
            .Select(a => new PlaceholderAnimation(a.Name, Math.Max(0.05f, a.Duration.ToFloat()),
                [.. a.Events.Select(e => new PlaceholderEvent(e.Time.ToFloat(), e.EventName, e.EventStringValue))])),
        // The client's own layers: the hit reaction and the gesture when a player takes control.
        new(UnitViewBuilder.HitAnimation, 0.3f),
        new(UnitViewBuilder.ControlAnimation, 0.6f),
    ];

    /// <summary>The rig of a unit card (cached per card).</summary>
    public SkeletonData ForCard(AssetGuid card)
    {
        if (_byCard.TryGetValue(card, out var rig)) return rig;
        var name = assets.FindAsset<SlottableSpec>(card)?.Name ?? "unit";
        rig = PlaceholderRigs.Unit(FigureOf(name), Animations, "unit-" + name.ToLowerInvariant().Replace(' ', '-'));
        _byCard.Add(card, rig);
        return rig;
    }
}
