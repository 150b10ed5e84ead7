using System.Numerics;

namespace Vallorin.Engine.Skeleton;

/// <summary>A material of the rig drawn as another one (a team's), by the authored material's name.</summary>
public readonly record struct MaterialOverride(string Authored, SkeletonMaterial Replacement);

/// <summary>
/// A skeleton on an object: the posed <see cref="Skeleton"/>, its <see cref="AnimationState"/> and the renderer that
/// draws it. Skeleton space maps to the object's x and y by <see cref="scale"/>, so a negative x scale on the object
/// mirrors it. The pose is applied in the frame's animation step (after the view update, before LateUpdate);
/// disabling the component freezes the pose where it is, still drawn.
/// </summary>
public sealed class SkeletonComponent : Behaviour
{
    public SkeletonData? skeletonData;
    /// <summary>Skin set when the skeleton is built; empty for the default skin.</summary>
    public string initialSkinName = "";
    /// <summary>Played on track 0 when the skeleton is built, if set.</summary>
    public string startingAnimation = "";
    public bool startingLoop = true;
    public float timeScale = 1;
    /// <summary>Object units per rig unit.</summary>
    public float scale = 0.01f;
    /// <summary>Multiplied into every attachment's colour.</summary>
    public Color color = Color.white;
    /// <summary>When set, its current state plays on track 0 at its normalized time.</summary>
    public Animator? stateMachine;
    public List<MaterialOverride> materialOverrides = [];

    [NonSerialized] private Skeleton? _skeleton;
    [NonSerialized] private AnimationState? _state;
    [NonSerialized] private SkeletonRenderer? _renderer;

    /// <summary>After the tracks are applied and before world transforms are computed: direct posing here is drawn this frame.</summary>
    public event Action<SkeletonComponent>? PoseApplied;

    /// <summary>Whether a rig has been given.</summary>
    public bool IsValid => Build();

    public Skeleton Skeleton => Build() ? _skeleton! : throw new InvalidOperationException($"'{name}' has no rig");

    /// <summary>The skeleton, built first if a rig has been given; null without one. For the loops that run every frame.</summary>
    internal Skeleton? Posed => Build() ? _skeleton : null;

    public AnimationState AnimationState => Build() ? _state! : throw new InvalidOperationException($"'{name}' has no rig");

    /// <summary>The renderer on the same object that draws this skeleton (added when missing).</summary>
    public SkeletonRenderer skeletonRenderer
    {
        get
        {
            if (_renderer.Exists()) return _renderer;
            _renderer = GetComponent<SkeletonRenderer>() ?? gameObject.AddComponent<SkeletonRenderer>();
            _renderer.skeletonComponent ??= this;
            return _renderer;
        }
    }

    /// <summary>Gives the component its rig, building a fresh skeleton and animation state from it.</summary>
    public void Initialize(SkeletonData data)
    {
        skeletonData = data ?? throw new ArgumentNullException(nameof(data));
        _skeleton = null;
        _state = null;
        Build();
    }

    private bool Build()
    {
        if (_skeleton != null) return true;
        if (skeletonData is null) return false;
        var skeleton = new Skeleton(skeletonData);
        if (initialSkinName.Length > 0) skeleton.SetSkin(initialSkinName);
        var state = new AnimationState(new AnimationStateData(skeletonData));
        _skeleton = skeleton;
        _state = state;
        if (startingAnimation.Length > 0) state.SetAnimation(0, startingAnimation, startingLoop);
        state.Apply(skeleton);
        skeleton.UpdateWorldTransform();
        _ = skeletonRenderer;
        return true;
    }

    protected internal override void Awake() => Build();

    protected internal override void OnEnable() => AnimationSystem.Of(gameObject.engine).Add(this);

    protected internal override void OnDisable() => AnimationSystem.Of(gameObject.engine).Remove(this);

    /// <summary>The frame's animation step: the state machine (if any) sets track 0, tracks advance, the pose is applied.</summary>
    internal void Step(float deltaTime)
    {
        if (!Build()) return;
        DriveFromStateMachine();
        _state!.Update(deltaTime * timeScale);
        _state.Apply(_skeleton!);
        PoseApplied?.Invoke(this);
        _skeleton!.UpdateWorldTransform();
    }

    // Apart from the step: a local the lambda captured cost every step a closure, set or not.
    private static void TellMotionLengths(Animator animator, SkeletonData data) => animator.MotionLength = motion => data.FindAnimation(motion).Duration;

    private void DriveFromStateMachine()
    {
        if (stateMachine is not { } animator || animator.runtimeAnimatorController is null) return;
        if (animator.MotionLength is null) TellMotionLengths(animator, skeletonData!);
        var info = animator.GetCurrentAnimatorStateInfo(0);
        var entry = _state!.GetCurrent(0);
        if (entry is null || entry.Animation.Name != info.motion || entry.Loop != info.loop)
        {
            entry = _state.SetAnimation(0, info.motion, info.loop);
            // The state machine's clock moves it, not the track's.
            entry.TimeScale = 0;
        }
        entry.TrackTime = info.normalizedTime * entry.Animation.Duration;
    }

    /// <summary>Draws the rig's <paramref name="authored"/> material as <paramref name="replacement"/> (null removes the override).</summary>
    public void SetMaterialOverride(string authored, SkeletonMaterial? replacement)
    {
        materialOverrides.RemoveAll(o => o.Authored == authored);
        if (replacement != null) materialOverrides.Add(new MaterialOverride(authored, replacement));
    }

    internal SkeletonMaterial? ResolveMaterial(string? materialName)
    {
        if (materialName is null) return null;
        foreach (var o in materialOverrides)
            if (o.Authored == materialName) return o.Replacement;
        return skeletonData?.FindMaterial(materialName);
    }

    /// <summary>A point of skeleton space in world space.</summary>
    public Vector3 SkeletonToWorld(Vector2 point) => transform.TransformPoint(new Vector3(point * scale, 0));

    /// <summary>A world point in skeleton space (its depth ignored).</summary>
    public Vector2 WorldToSkeleton(Vector3 world)
    {
        var local = transform.InverseTransformPoint(world);
        return scale == 0 ? Vector2.Zero : new Vector2(local.X, local.Y) / scale;
    }
}
