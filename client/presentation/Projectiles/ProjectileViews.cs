using System.Numerics;
using Vallorin.Deterministic;
using Vallorin.Engine;
using Vallorin.Engine.Skeleton;
using Vallorin.Simulation;

namespace Vallorin.Presentation;

/// <summary>Makes a projectile's visual object, and the inert arrow that stuck and loose arrows are copies of.</summary>
public static class ProjectileViews
{
    private static readonly Lazy<SkeletonData> InFlightRig = new(ProjectileArt.InFlight);
    private static readonly Lazy<SkeletonData> ShadowRig = new(ProjectileArt.Shadow);
    private static readonly string[] InGroundNames = [.. Enumerable.Range(0, ProjectileArt.InGroundVariants).Select(i => "In Ground Arrow " + i)];
    private static readonly Lazy<SkeletonData[]> InGroundRigs = new(() => [.. Enumerable.Range(0, ProjectileArt.InGroundVariants).Select(ProjectileArt.InGround)]);

    public static void Register(ViewLibrary library)
    {
        ArgumentNullException.ThrowIfNull(library);
        library.Register(ViewLibrary.Projectile, Build);
    }

    private static GameObject Art(Transform parent, string name, SkeletonData rig, int order = 0, bool active = true)
    {
        var go = new GameObject(name);
        // Off before its skeleton is added, the skeleton wakes only when the arrow is first shown: switched on and
        // off again at once, it was added to and taken out of the animated skeletons for every arrow shot.
        if (!active) go.SetActive(false);
        go.transform.SetParent(parent, false);
        var skeleton = go.AddComponent<SkeletonComponent>();
        skeleton.scale = UnitViewBuilder.RigScale;
        skeleton.Initialize(rig);
        skeleton.skeletonRenderer.sortingOrder = order;
        return go;
    }

    private static (GameObject InFlight, GameObject[] InGround) Arrows(Transform parent)
    {
        var inFlight = Art(parent, "In Flight Arrow", InFlightRig.Value);
        var inGround = new GameObject[ProjectileArt.InGroundVariants];
        for (var i = 0; i < inGround.Length; i++) inGround[i] = Art(parent, InGroundNames[i], InGroundRigs.Value[i], active: false);
        return (inFlight, inGround);
    }

    public static EntityView Build(GameObject go, Frame frame, EntityHandle entity)
    {
        var pivot = new GameObject("Arrow");
        pivot.transform.SetParent(go.transform, false);
        var (inFlight, inGround) = Arrows(pivot.transform);
        var view = go.AddComponent<ProjectileView>();
        view.arrowPivot = pivot.transform;
        view.inFlightArrow = inFlight;
        view.inGroundArrows = inGround;
        var trailObject = new GameObject("Trail");
        trailObject.transform.SetParent(pivot.transform, false);
        trailObject.transform.localPosition = new Vector3(-0.36f, 0, 0.001f);
        var trail = trailObject.AddComponent<TrailRenderer>();
        (trail.startWidth, trail.endWidth, trail.minVertexDistance) = (0.035f, 0, 0.04f);
        (trail.startColor, trail.endColor) = (new Color(1, 1, 1, 0.55f), new Color(1, 1, 1, 0));
        trailObject.AddComponent<SetTrailLifetimeFromProjectileVelocity>();
        var shadow = Art(go.transform, "Shadow", ShadowRig.Value, StructureViews.GroundOrder);
        shadow.AddComponent<ArrowShadowView>();
        ProjectileGlow.AddTo(go, pivot.transform, frame, entity);
        return view;
    }

    /// <summary>An arrow that is scenery only: its in-flight and in-ground arrows, and a collider that is off until it bounces.</summary>
    public static GameObject NewArrowCopy()
    {
        var go = new GameObject("Arrow Copy");
        var (inFlight, inGround) = Arrows(go.transform);
        var copy = go.AddComponent<ArrowCopy>();
        copy.inFlightArrow = inFlight;
        copy.inGroundArrows = inGround;
        var collider = go.AddComponent<BoxCollider>();
        collider.size = new Vector3(0.8f, 0.06f, 0.06f);
        collider.enabled = false;
        return go;
    }
}

/// <summary>The arrows of a copy left behind: the one in flight, or one of those lying in the ground at random.</summary>
public sealed class ArrowCopy : Behaviour
{
    public GameObject? inFlightArrow;
    public GameObject[] inGroundArrows = [];

    public void ShowInFlightArrow()
    {
        inFlightArrow?.SetActive(true);
        foreach (var arrow in inGroundArrows) arrow.SetActive(false);
    }

    public void ShowRandomInGroundArrow()
    {
        inFlightArrow?.SetActive(false);
        var chosen = inGroundArrows.Length == 0 ? -1 : EngineRandom.Range(0, inGroundArrows.Length);
        for (var i = 0; i < inGroundArrows.Length; i++) inGroundArrows[i].SetActive(i == chosen);
    }
}
