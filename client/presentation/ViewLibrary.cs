using Vallorin.Deterministic;
using Vallorin.Engine;
using Vallorin.Simulation;

namespace Vallorin.Presentation;

/// <summary>
/// The views the client can draw, by view name, and which one an entity gets: the name of its view asset when it
/// carries one, otherwise the kind its components make it (unit, projectile, statue, wall, mine, capture point,
/// spell), so matches whose content names no views are drawn all the same.
/// </summary>
public sealed class ViewLibrary
{
    public const string Unit = "Unit";
    public const string Projectile = "Projectile";
    public const string Statue = "Statue";
    public const string Wall = "Wall";
    public const string Mine = "Mine";
    public const string CapturePoint = "CapturePoint";
    public const string Spell = "Spell";

    private readonly Dictionary<string, Func<GameObject, Frame, EntityHandle, EntityView>> _builders = new(StringComparer.Ordinal);

    public ViewLibrary(AssetCatalog? assets = null)
    {
        Assets = assets ?? AssetCatalog.Empty;
        Rigs = new UnitRigs(Assets);
        Register(Unit, UnitViewBuilder.Build(Rigs));
        foreach (var (name, rig) in PropRigs.All) Register(name, PropRigs.Builder(rig));
        Register(Spell, Indicators.SpellArt.Build);
        Register(Indicators.SpellArt.Shield, Indicators.SpellArt.BuildShield);
        StructureViews.Register(this);
        ProjectileViews.Register(this);
    }

    public AssetCatalog Assets { get; }

    public UnitRigs Rigs { get; }

    /// <summary>Replaces or adds the builder of a view name; it adds the components and returns the object's entity view.</summary>
    public void Register(string name, Func<GameObject, Frame, EntityHandle, EntityView> builder) => _builders[name] = builder;

    public bool Has(string name) => _builders.ContainsKey(name);

    public string? ViewNameOf(Frame frame, EntityHandle entity)
    {
        if (frame.TryGet<View>(entity, out var view) && frame.FindAsset<ViewAsset>(view.Asset.Id) is { ViewName.Length: > 0 } asset)
            return Has(asset.ViewName) ? asset.ViewName : null;
        if (frame.Has<SkeletonAnimator>(entity) && frame.Has<TeamMember>(entity)) return Unit;
        if (frame.Has<Simulation.Projectile>(entity)) return Projectile;
        if (frame.Has<Simulation.Wall>(entity)) return Wall;
        if (frame.Has<Building>(entity)) return Statue;
        if (frame.Has<GoldMine>(entity) || frame.Has<ManaMine>(entity) || frame.Has<Simulation.Mine>(entity)) return Mine;
        if (frame.Has<Simulation.CapturePoint>(entity)) return CapturePoint;
        if (frame.Has<AcidRainSpell>(entity) || frame.Has<SnowSquallSpell>(entity) || frame.Has<LightningStorm>(entity)
            || frame.Has<TeslaCoil>(entity) || frame.Has<HealingWisp>(entity) || frame.Has<Lightning>(entity)) return Spell;
        if (frame.Has<ProjectileCustomCollisionCheck>(entity) && frame.Has<RemoveAfterTime>(entity)) return Indicators.SpellArt.Shield;
        return null;
    }

    public EntityView Build(GameObject go, Frame frame, EntityHandle entity, string name) => _builders[name](go, frame, entity);
}
