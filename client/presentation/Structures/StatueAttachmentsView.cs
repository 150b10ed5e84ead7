using Vallorin.Deterministic;
using Vallorin.Engine;
using Vallorin.Engine.Skeleton;
using Vallorin.Personalization;
using Vallorin.Simulation;

namespace Vallorin.Presentation;

/// <summary>
/// A statue decoration as the client knows it: the simulation's decoration (which point it goes on), the art it
/// shows there, and the material of that art standing and fallen.
/// </summary>
public sealed class StatueAttachmentSpecAsset : DataAsset
{
    public StatueAttachmentSpec Settings = new();

    /// <summary>The decoration art's name (see <see cref="StructureArt.Decoration"/>).</summary>
    public string assetReference = "";

    /// <summary>Drawn in place of the art's stone while the statue stands; null keeps the art's own.</summary>
    public SkeletonMaterial? material;

    public SkeletonMaterial? materialWhenStatueFalling = StructureArt.FallenStone;

    /// <summary>The decorations the client has art for, by the simulation decoration's id.</summary>
    public static Dictionary<AssetGuid, StatueAttachmentSpecAsset> Catalogue =>
        Engine.Engine.Current.Context.Get(() => new Dictionary<AssetGuid, StatueAttachmentSpecAsset>());

    public static StatueAttachmentSpecAsset? Find(AssetGuid id) => id.IsValid && Catalogue.TryGetValue(id, out var asset) ? asset : null;
}

/// <summary>
/// Puts the players' decorations on a statue: in a match those of the statue's team, in the menu preview the local
/// player's own; again at every game start and every side set. A point with no decoration keeps what it shows.
/// </summary>
public sealed class StatueAttachmentsView : ComponentView
{
    private PersonalizationData? _personalizationData;
    private DeterministicGame<Frame>? _subscribed;
    private bool _started;

    /// <summary>The local player's looks, for the menu preview.</summary>
    public PersonalizationData? personalizationData
    {
        get => _personalizationData;
        set => _personalizationData = value;
    }

    protected override void Update()
    {
        if (FrameView.NewGame(ref _subscribed) is { } game)
        {
            game.Events.Subscribe<EventOnGameInit>(this, _ => Setup());
            game.Events.Subscribe<EventSideSet>(this, _ => Setup());
        }
        if (_started) return;
        _started = true;
        Setup();
    }

    public void Setup()
    {
        if (PredictedFrame is { } frame) SetupMatchAttachments(frame);
        else if (_personalizationData is { } looks) SetupLocalAttachments(looks.AssetRefStatueAttachmentSpecs);
    }

    public void SetupMatchAttachments(Frame frame)
    {
        ArgumentNullException.ThrowIfNull(frame);
        var team = GetTeam(frame, EntityRef);
        if (team.AssetRefStatueAttachmentSpecs.IsNone || !frame.Heap.TryResolve(team.AssetRefStatueAttachmentSpecs, out var list)) return;
        var assets = new List<StatueAttachmentSpecAsset?>(list.Count);
        for (var i = 0; i < list.Count; i++) assets.Add(StatueAttachmentSpecAsset.Find(list[i].Id));
        SetupAttachments(assets);
    }

    public void SetupLocalAttachments(IEnumerable<AssetRefStatueAttachmentSpec> references)
    {
        ArgumentNullException.ThrowIfNull(references);
        SetupAttachments([.. references.Select(r => StatueAttachmentSpecAsset.Find(r.Id))]);
    }

    /// <summary>Each point takes the first decoration for it, in list order.</summary>
    public void SetupAttachments(IReadOnlyList<StatueAttachmentSpecAsset?> assets)
    {
        ArgumentNullException.ThrowIfNull(assets);
        foreach (var point in GetComponentsInChildren<StatueAttachmentPointView>(includeInactive: true))
        {
            var asset = assets.FirstOrDefault(a => a != null && a.Settings.AttachmentPoint == point.assetRefStatueAttachmentPoint);
            if (asset is null) continue;
            point.assetToLoad = asset.assetReference;
            point.Load(loaded =>
            {
                if (loaded.GetComponent<SkeletonComponent>() is { } art && asset.material != null) art.SetMaterialOverride(StructureArt.StoneMaterial, asset.material);
                if (loaded.GetComponent<MaterialSubstituteOnSpriteRenderer>() is { } substitute) substitute.materialToSubstitute = asset.materialWhenStatueFalling;
                FixLayering(point, loaded);
            });
        }
    }

    private static void FixLayering(StatueAttachmentPointView point, GameObject loaded)
    {
        if (point.transform.parent is { } parent) loaded.layer = parent.gameObject.layer;
    }
}

/// <summary>One decoration point of a statue: which point it is, the art it should show, and the art it shows.</summary>
public sealed class StatueAttachmentPointView : Behaviour
{
    public AssetRefStatueAttachmentPoint assetRefStatueAttachmentPoint;

    /// <summary>The decoration art to show here; empty for none.</summary>
    public string assetToLoad = "";


    private GameObject? _loaded;

    public GameObject? Loaded => _loaded;

    /// <summary>
    /// Replaces what the point shows with <see cref="assetToLoad"/>'s art and hands the new object to
    /// <paramref name="onLoaded"/>; art that does not exist leaves the point as it was.
    /// </summary>
    public void Load(Action<GameObject>? onLoaded = null)
    {
        if (assetToLoad.Length == 0 || StructureArt.Decoration(assetToLoad) is not { } rig || IsDestroyed) return;
        Remove();
        var go = new GameObject(assetToLoad);
        go.transform.SetParent(transform, false);
        var skeleton = go.AddComponent<SkeletonComponent>();
        skeleton.scale = UnitViewBuilder.RigScale;
        skeleton.Initialize(rig);
        go.AddComponent<MaterialSubstituteOnSpriteRenderer>();
        TeamColour(skeleton);
        _loaded = go;
        onLoaded?.Invoke(go);
    }

    private void TeamColour(SkeletonComponent skeleton)
    {
        if (GetComponentInParent<EntityView>() is not { } view || FrameView.Predicted is not { } frame) return;
        if (!frame.TryGet<TeamMember>(view.EntityRef, out var member) || !frame.Has<Team>(member.Team)) return;
        skeleton.SetMaterialOverride(PlaceholderRigs.TeamMaterial, StructureViews.TeamMaterial(PlayersTeamData.Instance.PlayerRelativeTeam(frame, member.Team)));
    }

    public void Remove()
    {
        if (_loaded is { } old && old.Exists())
        {
            old.SetActive(false);
            Destroy(old);
        }
        _loaded = null;
    }
}
