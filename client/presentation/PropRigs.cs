using System.Numerics;
using Vallorin.Deterministic;
using Vallorin.Engine;
using Vallorin.Engine.Skeleton;
using Vallorin.Simulation;

namespace Vallorin.Presentation;

/// <summary>Plain shapes for the entities that have no rig of their own yet, in the owner's team colour where they have one.</summary>
public static class PropRigs
{
    private static readonly Color Stone = Color.FromHex("#8C8478");
    private static readonly Color DarkStone = Color.FromHex("#5E5850");
    private static readonly Color Gold = Color.FromHex("#E8C040");
    private static readonly Color Wood = Color.FromHex("#8A5A30");

    private static Vector2[] Box(float x0, float y0, float x1, float y1) => [new(x0, y0), new(x1, y0), new(x1, y1), new(x0, y1)];

    private static Vector2[] Disc(float cx, float cy, float rx, float ry, int n = 20) =>
        [.. Enumerable.Range(0, n).Select(i => new Vector2(cx + rx * MathF.Cos(i * MathF.Tau / n), cy + ry * MathF.Sin(i * MathF.Tau / n)))];

    public static IEnumerable<(string View, SkeletonData Rig)> All =>
    [
        (ViewLibrary.Statue, PlaceholderRigs.Prop("prop-statue",
        [
            (Box(-140, 0, 140, 40), DarkStone, false), (Box(-90, 40, 90, 330), Stone, false),
            ([new(-110, 330), new(110, 330), new(0, 430)], Stone, true), (Box(-40, 160, 40, 260), Stone, true),
        ])),
        (ViewLibrary.Wall, PlaceholderRigs.Prop("prop-wall", [(Box(-40, 0, 40, 220), Stone, false), (Box(-40, 200, 40, 220), DarkStone, true)])),
        (ViewLibrary.Projectile, PlaceholderRigs.Prop("prop-arrow",
            [([new(-40, -2), new(30, -2), new(30, -6), new(42, 0), new(30, 6), new(30, 2), new(-40, 2)], Wood, false)])),
        (ViewLibrary.Mine, PlaceholderRigs.Prop("prop-mine",
            [(Disc(0, 40, 110, 50), DarkStone, false), (Disc(-30, 60, 22, 16), Gold, false), (Disc(35, 45, 18, 12), Gold, false)])),
        (ViewLibrary.CapturePoint, PlaceholderRigs.Prop("prop-capture-point",
            [(Disc(0, 0, 120, 30), DarkStone, false), (Box(-4, 0, 4, 260), Wood, false), ([new(4, 260), new(90, 230), new(4, 200)], Stone, true)])),
        (ViewLibrary.Spell, PlaceholderRigs.Prop("prop-spell", [(Disc(0, 30, 160, 40), new Color(0.6f, 0.8f, 1f, 0.45f), false)])),
    ];

    public static Func<GameObject, Frame, EntityHandle, EntityView> Builder(SkeletonData rig) => (go, frame, entity) =>
    {
        var skeleton = go.AddComponent<SkeletonComponent>();
        skeleton.scale = UnitViewBuilder.RigScale;
        skeleton.Initialize(rig);
        var view = go.AddComponent<PropView>();
        return view;
    };
}

/// <summary>A prop's entity view: its owner's team colour, and a heading along its motion for what flies.</summary>
public sealed class PropView : EntityView
{
    private SkeletonComponent? _skeleton;
    private Vector3 _last;
    private bool _hasLast;

    protected override void Awake()
    {
        _skeleton = GetComponent<SkeletonComponent>();
        EntityInstantiated += _ => TeamSetup();
    }

    private void TeamSetup()
    {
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

    protected override void LateUpdate()
    {
        if (ViewName != ViewLibrary.Projectile) return;
        var now = transform.position;
        var delta = now - _last;
        if (_hasLast && delta.LengthSquared() > 1e-8f)
            transform.localEulerAngles = new Vector3(0, 0, MathF.Atan2(delta.Y, delta.X) * 180 / MathF.PI);
        _last = now;
        _hasLast = true;
    }
}
