using Vallorin.Engine.Skeleton;
using Vallorin.Simulation;

namespace Vallorin.Presentation;

/// <summary>
/// While a spear unit holds its shield stance, standing or running, turns its shield bone by an angle that grows
/// with its column in the formation, after the tracks have posed it, so the rows of shields fan out.
/// </summary>
public sealed class BlockStanceView : ComponentView
{
    public string boneName = "shield";
    public float col1GoalAngle;
    public float col2GoalAngle = 20;
    public float col3GoalAngle = 40;

    private SkeletonComponent? _skeleton;
    private EntityView? _entityView;

    protected override void Awake()
    {
        _skeleton = GetComponentInChildren<SkeletonComponent>();
        _entityView = GetComponent<EntityView>();
        base.Awake();
        if (_skeleton != null) _skeleton.PoseApplied += Pose;
    }

    /// <summary>The added angle, in degrees, of a column (negative columns none).</summary>
    public float AngleOfColumn(int col) => col switch { < 0 => 0, 0 => col1GoalAngle, 1 => col2GoalAngle, _ => col3GoalAngle };

    private void Pose(SkeletonComponent skeletonComponent)
    {
        if (_entityView is null || PredictedFrame is not { } frame) return;
        var entity = _entityView.EntityRef;
        if (!frame.TryGet<BlockStance>(entity, out var stance) || !stance.IsActive) return;
        if (!frame.TryGet<FormationMember>(entity, out var member) || !frame.TryGet<SkeletonAnimator>(entity, out var animator)) return;
        if (animator.Animation is not (AnimationType.Stand or AnimationType.Run)) return;
        if (skeletonComponent.Skeleton.FindBone(boneName) is { } bone) bone.Rotation += AngleOfColumn(member.Col);
    }

    protected override void OnDestroy()
    {
        if (_skeleton != null) _skeleton.PoseApplied -= Pose;
        base.OnDestroy();
    }
}
