using Vallorin.Framework.Utilities;
using System.Numerics;
using Vallorin.Deterministic;
using Vallorin.Engine;
using Vallorin.Simulation;

namespace Vallorin.Presentation;

/// <summary>
/// A projectile's visual object: the arrow in flight, turned along its velocity, until the simulation keeps it
/// lying on the ground awaiting removal; then one of the arrows lying in the ground, chosen at random, and the
/// view stops.
/// </summary>
public sealed class ProjectileView : EntityView
{
    /// <summary>Degrees per radian.</summary>
    public const float Degrees = 57.29578f;

    public GameObject? inFlightArrow;
    public GameObject[] inGroundArrows = [];

    /// <summary>What turns along the velocity: the arrows' holder, so the shadow beside it stays flat.</summary>
    public Transform? arrowPivot;

    /// <summary>Particles coloured by the shooter's team, when the arrow carries a palette.</summary>
    public SetColorOfParticleSystems? particles;

    private bool _hasLanded;

    public bool HasLanded => _hasLanded;

    protected override void Awake() => EntityInstantiated += SetupColor;

    public void SetupColor(DeterministicGame game)
    {
        ArgumentNullException.ThrowIfNull(game);
        if (GetComponent<BloodColorPalette>() is null || game is not DeterministicGame<Frame> { Frames.Predicted: { } frame }) return;
        if (!frame.TryGet<Simulation.Projectile>(EntityRef, out var projectile)) return;
        if (VallorinEntityViewUpdater.AllUnits.TryGetValue(projectile.SourceEntity, out var source) && source is UnitView unit)
            particles?.AttemptSetBloodPaletteColors(unit.PlayerRelativeTeam);
        Debug.Log("Setup team relative stuff here for colours etc");
    }

    protected override void Start() => ShowInFlightArrow();

    public void ShowInFlightArrow()
    {
        if (inFlightArrow is null) return;
        inFlightArrow.SetActive(true);
        foreach (var arrow in inGroundArrows) arrow.SetActive(false);
    }

    public void ShowRandomInGroundArrow()
    {
        if (inFlightArrow is null) return;
        inFlightArrow.SetActive(false);
        var chosen = inGroundArrows.Length == 0 ? -1 : EngineRandom.Range(0, inGroundArrows.Length);
        for (var i = 0; i < inGroundArrows.Length; i++) inGroundArrows[i].SetActive(i == chosen);
    }

    /// <summary>One in five times the arrow in flight, else one lying in the ground.</summary>
    public void ShowRandomArrowState()
    {
        if (EngineRandom.value < 0.2f) ShowInFlightArrow();
        else ShowRandomInGroundArrow();
    }

    protected override void LateUpdate()
    {
        if (_hasLanded || FrameView.Predicted is not { } frame) return;
        if (frame.Has<RemoveAfterTime>(EntityRef))
        {
            ShowRandomInGroundArrow();
            foreach (var trail in GetComponentsInChildren<SetTrailLifetimeFromProjectileVelocity>()) trail.HasLanded();
            GetComponent<ProjectileDamageEffectView>()?.HasLandedOnGround();
            _hasLanded = true;
            enabled = false;
            return;
        }
        if (frame.TryGet<Simulation.Projectile>(EntityRef, out var projectile) && projectile.Velocity != FixedVector2.Zero)
            (arrowPivot ?? transform).localEulerAngles = new Vector3(0, 0, MathF.Atan2(projectile.Velocity.Y.ToFloat(), projectile.Velocity.X.ToFloat()) * Degrees);
    }
}

/// <summary>
/// The arrow's shadow on the ground under it: as long as the arrow when it flies flat, a point when it flies
/// straight up or down, and pointing the way it flies.
/// </summary>
public sealed class ArrowShadowView : ComponentChildView<Simulation.Projectile>
{
    /// <summary>How far over the ground line the shadow lies.</summary>
    public const float Lift = 0.05f;

    private float _originalXScale = 1;
    private bool _started;

    protected override void Start() => Begin();

    private void Begin()
    {
        if (_started) return;
        _started = true;
        _originalXScale = transform.localScale.X;
        transform.localScale = transform.localScale with { X = 0 };
    }

    protected override void ComponentUpdate(Simulation.Projectile projectile)
    {
        Begin();
        if (PredictedFrame is not { } frame || !frame.Has<EntityTransform>(EntityRef)) return;
        transform.rotation = Quaternion.Identity;
        var parent = transform.parent?.position ?? transform.position;
        var z = transform.position.Z;
        transform.position = new Vector3(parent.X, Lift + z * EntityViewSynchroniser.DepthLift, z);
        transform.localScale = transform.localScale with
        {
            X = ShadowXScale(new Vector2(projectile.Velocity.X.ToFloat(), projectile.Velocity.Y.ToFloat()), _originalXScale),
        };
    }

    /// <summary>sign(vx) × |vx ÷ |v| × full|; 0 for no velocity.</summary>
    public static float ShadowXScale(Vector2 velocity, float full)
    {
        var length = velocity.Length();
        if (length == 0) return 0;
        return (velocity.X < 0 ? -1 : 1) * MathF.Abs(velocity.X / length * full);
    }
}
