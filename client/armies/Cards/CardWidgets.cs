using System.Globalization;
using System.Numerics;
using Vallorin.Client.Bindings;
using Vallorin.Engine;
using Vallorin.Engine.Audio;
using Vallorin.Engine.UI;
using Vallorin.Simulation;

namespace Vallorin.Armies;

/// <summary>One card frame of a presenter, shown for cards that carry its tag.</summary>
public sealed class SlotConfigurationItem : Behaviour
{
    public GameObject? flag;
    public Image? icon;
    public TagSpecAsset? tagSpecAsset;
    public Image? mythicStar;
    public Image? solidBacking;
    public GameObject? selected;
    public Text? info;

    // At the start, not when added: a builder sets the fields after adding the frame.
    protected override void Start() => selected?.SetActive(false);
}

/// <summary>
/// The card widget of every card list: each frame whose tag the card carries shows the card's icon (and the mythic
/// star for a mythic card); the others hide. The cost widget among its children shows the card's cost.
/// </summary>
public sealed class SlottableItemPresenter : Behaviour
{
    public AssetRefTagSpec mythicSpecRef;
    public bool hasSolidBacking;
    public bool hasFlag;

    /// <summary>The configuration that draws an icon for a card without one; none leaves such a card's icon empty.</summary>
    public SimulationConfig? simulationConfig;

    public void Setup(SlottableSpecAsset card)
    {
        ArgumentNullException.ThrowIfNull(card);
        GetComponentInChildren<SlotItemCost>(includeInactive: true)?.Setup(card);
        var tags = card.Settings is { } spec && EngineAssetRegistry.Current?.FindWrapper<TagsSpecAsset>(spec.TagsSpec.Id)?.Settings is { } set ? set.Tags ?? [] : [];
        var icon = card.icon ?? (simulationConfig is { } config ? card.Icon(config) : null);
        foreach (var frame in GetComponentsInChildren<SlotConfigurationItem>(includeInactive: true))
        {
            var shown = frame.tagSpecAsset?.Settings is { } tag && tags.Any(t => t.Id == tag.Guid);
            frame.gameObject.SetActive(shown);
            if (!shown) continue;
            frame.flag?.SetActive(hasFlag);
            frame.info?.gameObject.SetActive(false);
            if (frame.icon is not null) frame.icon.sprite = icon;
            frame.solidBacking?.gameObject.SetActive(hasSolidBacking);
            frame.mythicStar?.gameObject.SetActive(mythicSpecRef.IsValid && tags.Contains(mythicSpecRef));
        }
    }

    /// <summary>Marks the first shown frame as selected or not.</summary>
    public void SetSelected(bool value)
    {
        var frame = GetComponentsInChildren<SlotConfigurationItem>().FirstOrDefault();
        frame?.selected?.SetActive(value);
    }
}

/// <summary>A card's gold and mana ("crystal") cost; a part that is 0 is hidden.</summary>
public sealed class SlotItemCost : Behaviour
{
    public Text? goldText;
    public Text? crystalText;

    public void Setup(SlottableSpecAsset card)
    {
        ArgumentNullException.ThrowIfNull(card);
        Show(card.Settings?.Cost ?? default);
    }

    /// <summary>The cost of a research level when the card has such a level, else the card's own cost.</summary>
    public void Setup(SlottableSpec card, int level)
    {
        ArgumentNullException.ThrowIfNull(card);
        var levels = card.ResearchLevels ?? [];
        Show(levels.Length > 0 && level >= 0 && level < levels.Length && levels[level] is { } entry ? entry.Cost : card.Cost);
    }

    /// <summary>Thousands grouped, as "#,###" writes them.</summary>
    public static string Format(int value) => value.ToString("#,###", CultureInfo.InvariantCulture);

    private void Show(Cost cost)
    {
        Part(goldText, cost.Gold);
        Part(crystalText, cost.Mana);
    }

    private static void Part(Text? text, int value)
    {
        if (text is null) return;
        text.text = Format(value);
        text.gameObject.SetActive(value > 0);
    }
}

/// <summary>The lock over a card the player does not own.</summary>
public sealed class SlottableLocked : Behaviour
{
    public GameObject? panel;

    public void Setup(bool isLocked) => panel?.SetActive(isLocked);
}

/// <summary>
/// The feature art of a card's detail screens: its animated feature when it has one, else its feature picture. A
/// load that completes after the view was set up for another card is dropped, so a slow load never shows a card
/// the view no longer shows.
/// </summary>
public sealed class SlotFeatureView : Behaviour
{
    public GameObject? featureImageParent;
    public IRemoteAssetLoader loader = ResourceAssetLoader.Instance;
    private GameObject? _lastFeature;
    private int _setups;

    public GameObject? LastFeature => _lastFeature;

    public void Setup(SlottableSpecAsset card)
    {
        ArgumentNullException.ThrowIfNull(card);
        if (_lastFeature is not null) Destroy(_lastFeature);
        _lastFeature = null;
        gameObject.SetActive(false);
        var setup = ++_setups;
        if (card.featurePrefab.RuntimeKeyIsValid())
        {
            loader.Load(card.featurePrefab, prefab =>
            {
                if (setup != _setups || prefab is null || IsDestroyed) return;
                Show(Instantiate(prefab, featureImageParent?.transform));
            });
            return;
        }
        loader.Load(card.featureSprite, sprite =>
        {
            if (setup != _setups || sprite is null || IsDestroyed) return;
            var image = new GameObject("PreviewImage");
            var rect = image.AddComponent<RectTransform>();
            rect.SetParent(featureImageParent?.transform, false);
            rect.pivot = new Vector2(0.5f, 0.5f);
            rect.anchorMin = Vector2.Zero;
            rect.anchorMax = Vector2.One;
            rect.offsetMin = Vector2.Zero;
            rect.offsetMax = Vector2.Zero;
            var picture = image.AddComponent<Image>();
            picture.sprite = sprite;
            picture.preserveAspect = true;
            Show(image);
        });
    }

    private void Show(GameObject feature)
    {
        feature.transform.localPosition = Vector3.Zero;
        feature.transform.localScale = Vector3.One;
        feature.transform.localRotation = Quaternion.Identity;
        _lastFeature = feature;
        gameObject.SetActive(true);
    }
}

/// <summary>The button that plays and stops a card's spoken lore, its icon following the playback.</summary>
public sealed class SlotLoreAudioPlayer : Behaviour
{
    public GameObject? audioPanel;
    public GameObject? audioEmitter;
    public Sprite? playingAudioSprite;
    public Sprite? notPlayingAudioSprite;
    public Image? audioIcon;
    private AudioEventEmitter? _eventEmitter;

    /// <summary>Shows the panel for a non-empty event and puts a fresh emitter for it on the first emitter's object.</summary>
    public void Setup(string eventName)
    {
        ArgumentNullException.ThrowIfNull(eventName);
        audioPanel?.SetActive(eventName.Length > 0);
        var old = GetComponentInChildren<AudioEventEmitter>(includeInactive: true);
        var host = old?.gameObject ?? audioEmitter;
        if (host is null) return;
        host.SetActive(false);
        if (old is not null) DestroyImmediate(old);
        var emitter = host.AddComponent<AudioEventEmitter>();
        emitter.eventPath = eventName;
        emitter.startPolicy = EmitterStart.Enabled;
    }

    /// <summary>Stops a playing lore; otherwise starts it from the beginning.</summary>
    public void PlayAudioTrack()
    {
        _eventEmitter = audioEmitter?.GetComponent<AudioEventEmitter>();
        if (_eventEmitter is null) return;
        var host = _eventEmitter.gameObject;
        var playing = _eventEmitter.IsPlaying;
        host.SetActive(false);
        if (!playing) host.SetActive(true);
    }

    protected override void Update()
    {
        if (audioIcon is not null) audioIcon.sprite = _eventEmitter?.IsPlaying == true ? playingAudioSprite : notPlayingAudioSprite;
    }
}
