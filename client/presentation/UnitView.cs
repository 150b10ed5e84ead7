/*
 * Keeps a unit's skeleton in step with the predicted frame. Awake finds the skeleton and hooks
 * TeamSetup to side changes and Setup to the entity's creation; from then on Update rewrites
 * facing and tint from the entity's components. The team material is not polled: it changes only
 * when TeamSetup runs. OnDestroy undoes both hooks.
 */
using System.Numerics;
using Vallorin.Deterministic;
using Vallorin.Engine;
using Vallorin.Engine.Skeleton;
using Vallorin.Simulation;

namespace Vallorin.Presentation;

/// <summary>A unit's entity view: team material, facing (left-facing units mirrored), status tint; frozen at the match end.</summary>
public sealed class UnitView : EntityView
{
    private PlayersTeamData? _playersTeamData;
    /// <summary>
    /// Null when Awake finds no skeleton below this object; TeamSetup then does nothing and a tint
    /// is only recorded in Effect.
    /// </summary>
    private SkeletonComponent? _skeleton;
    private EventSubscription? _gameOver;
    private Action? _teamSetup;

    public SkeletonMaterial friendlyMaterial = TeamMaterials.Friendly;
    public SkeletonMaterial teamMateMaterial = TeamMaterials.TeamMate;
    public SkeletonMaterial enemyMaterial = TeamMaterials.Enemy;
    public SkeletonMaterial enemyTeamMateMaterial = TeamMaterials.EnemyTeamMate;

    public PlayerRelativeTeam PlayerRelativeTeam { get; private set; }

    /// <summary>The status tint last written: colour and how much of it is mixed in.</summary>
    public (Color Color, float Ratio) Effect { get; private set; } = (Color.black, 0);

    protected override void Awake()
    {
        _playersTeamData = PlayersTeamData.Instance;
        _skeleton = GetComponentInChildren<SkeletonComponent>();
        // Kept in a field so that OnDestroy unregisters the same delegate that was registered
        // here.
        _teamSetup = TeamSetup;
        _playersTeamData.onSideUpdated.Register(_teamSetup);
        EntityInstantiated += Setup;
    }

    private void Setup(DeterministicGame game)
    {
        TeamSetup();
        // The ??= keeps a second Setup from subscribing twice. Disabling the view stops Update, so
        // facing and tint hold their last values.
        _gameOver ??= (game as DeterministicGame<Frame>)?.Events.Subscribe<EventOnGameOver>(this, _ => enabled = false);
    }

    public void TeamSetup()
    {
        // Without a predicted frame, a skeleton or a team membership, the material stays as it
        // was; a later side change runs this again.
        if (FrameView.Predicted is not { } frame || _skeleton is null || !frame.TryGet<TeamMember>(EntityRef, out var member)) return;
        if (!frame.Has<Team>(member.Team)) return;
        PlayerRelativeTeam = _playersTeamData!.PlayerRelativeTeam(frame, member.Team);
        _skeleton.SetMaterialOverride(PlaceholderRigs.TeamMaterial, GetMaterialToShow(PlayerRelativeTeam));
    }

    public SkeletonMaterial GetMaterialToShow(PlayerRelativeTeam team) => team switch
    {
        PlayerRelativeTeam.User => friendlyMaterial,
        PlayerRelativeTeam.Teammate => teamMateMaterial,
        PlayerRelativeTeam.Enemy => enemyMaterial,
        PlayerRelativeTeam.EnemyTeammate => enemyTeamMateMaterial,
        _ => throw new ArgumentOutOfRangeException("playerRelativeTeam"),
    };

    protected override void Update()
    {
        if (FrameView.Predicted is not { } frame) return;
        SetDirectionFacing(frame);
        SetColor(frame);
    }

    private void SetDirectionFacing(Frame frame)
    {
        if (!frame.TryGet<Movement>(EntityRef, out var movement)) return;
        var x = movement.DirectionFacing == Direction.Left ? -1 : 1;
        var scale = transform.localScale;
        // The width takes its size from the height and only its sign from the facing, so repeated
        // updates never flip it back: a scale of (1, 1.5, 1) facing left becomes (-1.5, 1.5, 1).
        transform.localScale = new Vector3(x * MathF.Abs(scale.Y), scale.Y, scale.Z);
    }

    private void SetColor(Frame frame)
    {
        // A unit waiting for removal loses its tint, whatever effects it still carries.
        if (frame.Has<RemoveAfterTime>(EntityRef))
        {
            SetMaterialColor(Color.black, 0);
            return;
        }
        // Later checks overwrite earlier ones, so burn wins over poison, poison over rage and rage
        // over slow.
        var (color, ratio) = frame.Has<Slow>(EntityRef) ? (new Color(0.5f, 1, 0.92f), 1f) : (Color.black, 0f);
        if (frame.Has<Rage>(EntityRef)) (color, ratio) = (new Color(1, 0, 0), 1);
        if (frame.TryGet<Poison>(EntityRef, out var poison) && poison.SecondsLastDamage < Fixed.FromRaw(6554)) (color, ratio) = (new Color(0, 1, 0), 1);
        if (frame.TryGet<Burn>(EntityRef, out var burn) && burn.SecondsLastDamage < Fixed.FromRaw(6554)) (color, ratio) = (Color.yellow, 1);
        SetMaterialColor(color, ratio);
    }

    /// <summary>Mixes <paramref name="color"/> into the whole figure by <paramref name="ratio"/> (half strength at most, so the team still shows).</summary>
    public void SetMaterialColor(Color color, float ratio)
    {
        Effect = (color, ratio);
        if (_skeleton is null) return;
        var k = ratio * 0.5f;
        // Each channel moves from 1 towards the colour by k. Red at ratio 1 gives k = 0.5 and (1,
        // 0.5, 0.5); ratio 0 gives plain white, which is why black with 0 means no tint.
        _skeleton.color = new Color(1 + (color.r - 1) * k, 1 + (color.g - 1) * k, 1 + (color.b - 1) * k);
    }

    protected override void OnDestroy()
    {
        if (_teamSetup != null) _playersTeamData?.onSideUpdated.UnRegister(_teamSetup);
        EntityInstantiated -= Setup;
    }
}
