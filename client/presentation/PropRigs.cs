/*
 * Pairs a view name with a flat placeholder rig and supplies the function that turns a bare object
 * into that entity's view. Builder captures one rig and puts a skeleton showing it on each object,
 * then adds a PropView, which tints that skeleton once its entity is instantiated.
 */
using System.Numerics;
using Vallorin.Deterministic;
using Vallorin.Engine;
using Vallorin.Engine.Skeleton;
using Vallorin.Simulation;

namespace Vallorin.Presentation;

/// <summary>Plain shapes for the entities that have no art of their own yet (spells), in the owner's team colour where they have one.</summary>
public static class PropRigs
{
    /// <summary>
    /// Points run evenly round the ellipse from its right end, without repeating the first: with n
    /// = 20 the step is 18 degrees, so i = 5 gives (cx, cy + ry).
    /// </summary>
    private static Vector2[] Disc(float cx, float cy, float rx, float ry, int n = 20) =>
        [.. Enumerable.Range(0, n).Select(i => new Vector2(cx + rx * MathF.Cos(i * MathF.Tau / n), cy + ry * MathF.Sin(i * MathF.Tau / n)))];

    /// <summary>
    /// Evaluated on every read, so each read calls PlaceholderRigs.Prop again.
    /// </summary>
    public static IEnumerable<(string View, SkeletonData Rig)> All =>
    [
        (ViewLibrary.Spell, PlaceholderRigs.Prop("prop-spell", [(Disc(0, 30, 160, 40), new Color(0.6f, 0.8f, 1f, 0.45f), false)])),
    ];

    public static Func<GameObject, Frame, EntityHandle, EntityView> Builder(SkeletonData rig) => (go, frame, entity) =>
    {
        var skeleton = go.AddComponent<SkeletonComponent>();
        skeleton.scale = UnitViewBuilder.RigScale;
        skeleton.Initialize(rig);
        // Added after the skeleton because PropView's Awake looks that up just once.
        var view = go.AddComponent<PropView>();
        return view;
    };
}

/// <summary>A prop's entity view: its owner's team colour.</summary>
public sealed class PropView : EntityView
{
    private SkeletonComponent? _skeleton;

    protected override void Awake()
    {
        _skeleton = GetComponent<SkeletonComponent>();
        EntityInstantiated += _ => TeamSetup();
    }

    private void TeamSetup()
    {
        // Without a frame, a skeleton or a team that still exists, no override is set.
        if (FrameView.Predicted is not { } frame || _skeleton is null || !frame.TryGet<TeamMember>(EntityRef, out var member) || !frame.Has<Team>(member.Team)) return;
        var team = PlayersTeamData.Instance.PlayerRelativeTeam(frame, member.Team);
        _skeleton.SetMaterialOverride(PlaceholderRigs.TeamMaterial, team switch
        {
            PlayerRelativeTeam.User => TeamMaterials.Friendly,
            PlayerRelativeTeam.Teammate => TeamMaterials.TeamMate,
            PlayerRelativeTeam.Enemy => TeamMaterials.Enemy,
            _ => TeamMaterials.EnemyTeamMate,
        });
    }
}
