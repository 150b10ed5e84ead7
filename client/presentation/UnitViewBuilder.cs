using Vallorin.Deterministic;
using Vallorin.Engine;
using Vallorin.Engine.Skeleton;
using Vallorin.Simulation;

namespace Vallorin.Presentation;

/// <summary>
/// Makes a unit's visual object: its card's rig, the unit view, the base track, the hit and control layers, its
/// attachments, the controlled-unit star and the poses its components call for.
/// </summary>
public static class UnitViewBuilder
{
    public const string HitAnimation = "hit";
    public const string ControlAnimation = "control";

    /// <summary>Rig units per world unit: a figure is about 1.6 world units tall, as the unit's collider.</summary>
    public const float RigScale = 0.01f;

    public static Func<GameObject, Frame, EntityHandle, EntityView> Build(UnitRigs rigs) => (go, frame, entity) =>
    {
        var card = frame.TryGet<TeamMember>(entity, out var member) ? member.SlottableSpecRef.Id : default;
        var skeleton = go.AddComponent<SkeletonComponent>();
        skeleton.scale = RigScale;
        skeleton.Initialize(rigs.ForCard(card));
        var view = go.AddComponent<UnitView>();
        go.AddComponent<SkeletonAnimatorView>();
        go.AddComponent<HitAnimatorView>();
        go.AddComponent<UnitControlAnimationView>();
        go.AddComponent<AttachmentView>();
        SelectedStar.AddTo(go);
        BodyColliders.AddTo(go, skeleton);
        if (frame.Has<RangedAttack>(entity)) go.AddComponent<RangedAttackView>();
        if (frame.Has<Flying>(entity)) go.AddComponent<FlyingView>();
        if (frame.Has<BlockStance>(entity)) go.AddComponent<BlockStanceView>();
        if (frame.Has<GiantGrowth>(entity)) go.AddComponent<GrowthView>();
        go.AddComponent<BoneTypeTransforms>().skeletonComponent = skeleton;
        DamageGlow.AddTo(go, frame, entity);
        Indicators.UnitIndicators.AddTo(go, frame, entity);
        Sounds.MatchSounds.AddToUnit(go, UnitRigs.FigureOf(frame.FindAsset<SlottableSpec>(card)?.Name ?? ""));
        return view;
    };
}
