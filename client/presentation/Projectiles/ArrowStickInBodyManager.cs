using System.Numerics;
using Vallorin.Deterministic;
using Vallorin.Engine;
using Vallorin.Engine.Skeleton;
using Vallorin.Simulation;

namespace Vallorin.Presentation;

/// <summary>
/// The body parts an arrow can stick in: colliders on the "Default" layer that follow a unit's body, head, front
/// arm and legs, under its entity view.
/// </summary>
public static class BodyColliders
{
    /// <summary>Bone, centre along it, radius and length, in world units of a figure of the placeholder's proportions.</summary>
    public static IReadOnlyList<(string Bone, Vector2 Center, float Radius, float Height)> Parts { get; } =
    [
        ("bone", new Vector2(0, 0.28f), 0.17f, 0.6f),
        ("helm", new Vector2(0, 0.14f), 0.15f, 0),
        ("bone3", new Vector2(0, -0.17f), 0.06f, 0.4f),
        ("leg-front", new Vector2(0, -0.34f), 0.065f, 0.7f),
        ("leg-back", new Vector2(0, -0.34f), 0.065f, 0.7f),
    ];

    public static void AddTo(GameObject unit, SkeletonComponent skeleton)
    {
        ArgumentNullException.ThrowIfNull(unit);
        ArgumentNullException.ThrowIfNull(skeleton);
        if (!skeleton.IsValid) return;
        foreach (var (bone, center, radius, height) in Parts)
        {
            if (skeleton.skeletonData!.FindBone(bone) is null) continue;
            var part = new GameObject("Body " + bone);
            part.transform.SetParent(unit.transform, false);
            var follower = part.AddComponent<BoneFollower>();
            follower.skeletonComponent = skeleton;
            follower.boneName = bone;
            var c = new Vector3(center * skeleton.scale / UnitViewBuilder.RigScale, 0);
            if (height <= 0)
            {
                var sphere = part.AddComponent<SphereCollider>();
                (sphere.center, sphere.radius) = (c, radius);
            }
            else
            {
                var capsule = part.AddComponent<CapsuleCollider>();
                (capsule.center, capsule.radius, capsule.height) = (c, radius, height);
            }
        }
    }
}

/// <summary>
/// Leaves arrows behind where the simulation removes them: stuck in the body part an arrow hit (it follows that
/// part's animation), bounced off it when the hit was glancing or the arrow was meant to bounce, or tumbling on
/// when it flew out of range. The copies are scenery and vanish after five seconds, when they go back to a free list
/// to be used again: making an arrow's objects and destroying them again cost more than switching them off and on.
/// </summary>
public sealed class ArrowStickInBodyManager : FrameView
{
    public const float CopyLifetime = 5;
    public const float CastLength = 15;
    public const string FollowBodyArrowName = "FollowBodyArrow";

    /// <summary>Casts from this radius up count as glancing: the arrow bounces off instead of sticking.</summary>
    public const float WideCast = 0.25f;

    public static readonly float[] DefaultSphereCastWidths = [0.001f, 0.01f, 0.1f, 0.25f, 0.5f, 1, 2, 3];

    public float[] sphereCastWidths = [.. DefaultSphereCastWidths];

    /// <summary>Makes the arrow object to copy (its in-flight and in-ground arrows and a collider).</summary>
    public Func<GameObject> stuckInArrow = ProjectileViews.NewArrowCopy;

    /// <summary>
    /// Shows the damage effect where an arrow hit (the effects listener's damaged effect): the frame, the unit hit,
    /// the point and the hit.
    /// </summary>
    public Action<Frame, EntityHandle, Vector3, DamageParameters>? spawnDamagedEffect;

    private DeterministicGame<Frame>? _subscribed;
    private readonly List<Collider> _bodyColliders = [];

    /// <summary>A copy and what a use changes on it, as it was made: its layer, its collider's switch and its scale.</summary>
    private sealed class Kept(GameObject copy)
    {
        public readonly GameObject Copy = copy;
        public readonly int Layer = copy.layer;
        public readonly bool ColliderOn = copy.GetComponent<Collider>()?.enabled ?? false;
        public readonly Vector3 Scale = copy.transform.localScale;
    }

    // Shown copies oldest first; each copy's five-second timer marks the oldest one as expired, as they run out in
    // the order they were made. They are switched off at the next frame's start, after the frame they expired in
    // was drawn with them, as a destroy at that frame's end would have left them.
    private readonly Queue<Kept> _shown = new();
    private readonly Stack<Kept> _free = new();
    private int _expired;
    private Action? _expireOldest;

    /// <summary>The copies shown, newest last, while they exist (for inspection).</summary>
    public List<GameObject> Copies { get; } = [];

    /// <summary>Copies switched off and waiting to be used again (for inspection).</summary>
    public int FreeCopies => _free.Count;

    protected override void Update()
    {
        ReleaseExpired();
        if (FrameView.NewGame(ref _subscribed) is not { } game) return;
        game.Events.Subscribe<EventProjectileHitUnit>(this, HandleUnitHitWithProjectile);
        game.Events.Subscribe<EventProjectileRemovedAtMaxRange>(this, HandleProjectileRemovedAtMaxRange);
    }

    private static Vector3 World(FixedVector3 p) => EntityViewSynchroniser.ToWorld(p);

    private static Vector3 Flat(FixedVector2 v) => new(v.X.ToFloat(), v.Y.ToFloat(), 0);

    public void HandleUnitHitWithProjectile(EventProjectileHitUnit ev)
    {
        ArgumentNullException.ThrowIfNull(ev);
        var p = World(ev.Position);
        var v = Flat(ev.Velocity);
        var dt = Time.deltaTime;
        var z = !ev.ShouldBounce && VallorinEntityViewUpdater.AllUnits.TryGetValue(ev.UnitHit, out var view) ? view.transform.position.Z : p.Z;
        var ray = new Ray(new Vector3(p.X - 2 * dt * v.X, p.Y - 2 * dt * v.Y, z), v);
        if (v == Vector3.Zero) return;
        FindBodyColliders(ev.UnitHit);
        foreach (var radius in sphereCastWidths)
        {
            if (!Cast(ray, radius, out var hit)) continue;
            if (ev.DoesStickInBodies) CreateStuckInArrowAtHitLocation(ev, hit, radius >= WideCast);
            return;
        }
    }

    /// <summary>The nearest hit of a sphere cast on "Default" against a collider of <paramref name="unit"/>'s visual object.</summary>
    public bool RaycastHit(Ray ray, float radius, EntityHandle unit, out RaycastHit nearest)
    {
        FindBodyColliders(unit);
        return Cast(ray, radius, out nearest);
    }

    /// <summary>
    /// The unit's colliders on "Default", found once for all the widths of a hit: a cast over the whole scene walked
    /// every object for each width, and its full hit buffer could drop the unit's colliders behind nearer ones of its
    /// neighbours. The unit's view when the updater has it, else any view of the unit in the scene.
    /// </summary>
    private void FindBodyColliders(EntityHandle unit)
    {
        _bodyColliders.Clear();
        var layer = Engine.LayerMask.NameToLayer("Default");
        var colliders = VallorinEntityViewUpdater.AllUnits.TryGetValue(unit, out var view) && view.Exists()
            ? view.GetComponentsInChildren<Collider>()
            : FindObjectsOfType<Collider>();
        foreach (var collider in colliders)
        {
            if (!collider.enabled || collider.gameObject.layer != layer) continue;
            if (collider.GetComponentInParent<EntityView>() is { } owner && owner.EntityRef == unit) _bodyColliders.Add(collider);
        }
    }

    private bool Cast(Ray ray, float radius, out RaycastHit nearest)
    {
        nearest = default;
        var found = false;
        foreach (var collider in _bodyColliders)
        {
            if (!collider.SphereCast(ray, radius, out var hit, CastLength)) continue;
            if (found && hit.distance >= nearest.distance) continue;
            nearest = hit;
            found = true;
        }
        return found;
    }

    private void ReleaseExpired()
    {
        for (; _expired > 0 && _shown.Count > 0; _expired--)
        {
            var kept = _shown.Dequeue();
            var copy = kept.Copy;
            if (Copies.Count > 0 && ReferenceEquals(Copies[0], copy)) Copies.RemoveAt(0);
            else Copies.Remove(copy);
            // One stuck in a body went with its unit's object.
            if (!copy.Exists()) continue;
            copy.SetActive(false);
            copy.transform.SetParent(null, false);
            copy.transform.localScale = kept.Scale;
            copy.layer = kept.Layer;
            if (copy.GetComponent<Collider>() is { } collider) collider.enabled = kept.ColliderOn;
            // A copy that bounced carries a body; a copy that sticks next time must not.
            if (copy.GetComponent<ArrowBody>() is { } body) DestroyImmediate(body);
            _free.Push(kept);
        }
        _expired = 0;
    }

    private Kept TakeCopy()
    {
        while (_free.TryPop(out var kept))
        {
            if (!kept.Copy.Exists()) continue;
            kept.Copy.SetActive(true);
            return kept;
        }
        var copy = stuckInArrow();
        ProjectileDamageEffectView.MakeInert(copy);
        return new Kept(copy);
    }

    private GameObject CreateCopyArrow(Vector3 velocity, Vector3 position, out float originalZ, ref Vector3 point)
    {
        var kept = TakeCopy();
        var copy = kept.Copy;
        originalZ = point.Z;
        point.Z = position.Z - 0.05f;
        copy.transform.position = point;
        copy.transform.localEulerAngles = new Vector3(0, 0, MathF.Atan2(velocity.Y, velocity.X) * ProjectileView.Degrees);
        copy.name = FollowBodyArrowName;
        if (copy.GetComponent<ArrowCopy>() is { } art) art.ShowInFlightArrow();
        _shown.Enqueue(kept);
        Invoke(_expireOldest ??= () => _expired++, CopyLifetime);
        Copies.RemoveAll(static c => !c.Exists());
        Copies.Add(copy);
        return copy;
    }

    /// <summary>An arrow at the point it hit: stuck in that body part, or bouncing off it.</summary>
    public void CreateStuckInArrowAtHitLocation(EventProjectileHitUnit ev, RaycastHit hit, bool wide)
    {
        ArgumentNullException.ThrowIfNull(ev);
        var point = hit.distance == 0 ? hit.collider.transform.position : hit.point;
        var v = Flat(ev.Velocity);
        var copy = CreateCopyArrow(v, hit.collider.transform.position, out var originalZ, ref point);
        if (ev.ShouldBounce || wide)
        {
            copy.transform.position = copy.transform.position with { Z = originalZ };
            copy.GetComponent<ArrowCopy>()?.ShowRandomInGroundArrow();
            Loose(copy, v, out var body);
            copy.transform.position -= v * 0.1f * Time.deltaTime;
            var speed = v.Length();
            var normal = hit.normal == Vector3.Zero ? -Vector3.Normalize(v) : hit.normal;
            body.velocity = Vector3.Reflect(Vector3.Normalize(v), normal) * speed * EngineRandom.Range(0.1f, 0.25f);
        }
        else copy.transform.SetParent(hit.collider.transform, true);
        if (FrameView.Predicted is { } frame) spawnDamagedEffect?.Invoke(frame, ev.UnitHit, point, ev.DamageParameters);
    }

    public void HandleProjectileRemovedAtMaxRange(EventProjectileRemovedAtMaxRange ev)
    {
        ArgumentNullException.ThrowIfNull(ev);
        if (!ev.DoesStickInBodies) return;
        var p = World(ev.Position);
        var v = Flat(ev.Velocity);
        var copy = CreateCopyArrow(v, p, out _, ref p);
        copy.GetComponent<ArrowCopy>()?.ShowRandomInGroundArrow();
        Loose(copy, v, out var body);
        body.velocity = v * EngineRandom.Range(0.4f, 0.6f);
    }

    private static void Loose(GameObject copy, Vector3 v, out ArrowBody body)
    {
        copy.layer = Engine.LayerMask.NameToLayer("ProjectileRebounds");
        if (copy.GetComponent<Collider>() is { } collider) collider.enabled = true;
        body = copy.AddComponent<ArrowBody>();
        body.velocity = v;
        body.AddTorqueImpulse(EngineRandom.Range(-10f, 10f));
    }
}
