using System.Numerics;
using Vallorin.Deterministic;
using Vallorin.Engine;
using Vallorin.Engine.Skeleton;
using Vallorin.Simulation;

namespace Vallorin.Presentation;

/// <summary>
/// A side's statue: it faces the enemy (the right side's mirrored, its interface part mirrored back), shows the
/// research panel on the enemy's statue and to spectators, and once destroyed falls and turns to fallen stone,
/// decorations included, exactly once.
/// </summary>
public sealed class StatueView : ComponentView
{
    public const string IsDead = "isDead";

    /// <summary>The statue's interface part (its health bar), mirrored back so it reads the right way; found by its <see cref="Hud.UnitUI"/> when unset.</summary>
    public Transform? unitUI;

    public GameObject? researchPanel;

    public SkeletonMaterial? fallingMaterial = StructureArt.FallenStone;

    /// <summary>The statue's own rig, whose stone takes <see cref="fallingMaterial"/>.</summary>
    public SkeletonComponent? statueRenderer;

    /// <summary>Broken stone shown round the statue once it has fallen.</summary>
    public GameObject? rubble;

    private PlayersTeamData _playersTeamData = null!;
    private Animator? _animator;
    private DeterministicGame<Frame>? _subscribed;
    private bool _started;
    private bool _wasDead;

    public bool HasFallen => _wasDead;

    private Action? _sideUpdated;

    protected override void Awake()
    {
        _playersTeamData = PlayersTeamData.Instance;
        base.Awake();
        _animator = GetComponent<Animator>();
        // The local side may be set after this view hears the side-set event: it follows the record as well.
        _sideUpdated = () => OnSideSet(null);
        _playersTeamData.onSideUpdated.Register(_sideUpdated);
    }

    protected override void OnDestroy()
    {
        if (_sideUpdated != null) _playersTeamData.onSideUpdated.UnRegister(_sideUpdated);
        base.OnDestroy();
    }

    protected override void Update()
    {
        if (FrameView.NewGame(ref _subscribed) is { } game) game.Events.Subscribe<EventSideSet>(this, OnSideSet);
        if (PredictedFrame is not { } frame) return;
        if (!_started)
        {
            _started = true;
            unitUI ??= GetComponentInChildren<Hud.UnitUI>(true)?.transform;
            var side = frame.TryGet<TeamMember>(EntityRef, out var member) ? member.Side : Side.Left;
            var scale = new Vector3(side == Side.Left ? 1 : -1, 1, 1);
            transform.localScale = scale;
            if (unitUI != null) unitUI.localScale = scale;
            StatueInterface.AttachCanvasCamera(gameObject);
            OnSideSet(null);
        }
        if (_animator is null) return;
        var dead = frame.Has<RemoveAfterTime>(EntityRef);
        _animator.SetBool(IsDead, dead);
        if (dead && !_wasDead) Fall();
    }

    /// <summary>The panel shows on a statue of another side than the local one, and on both to a spectator.</summary>
    public void OnSideSet(EventSideSet? ev)
    {
        if (researchPanel is null || PredictedFrame is not { } frame) return;
        var side = frame.TryGet<TeamMember>(EntityRef, out var member) ? member.Side : Side.None;
        researchPanel.SetActive(ShowsResearchPanel(side, _playersTeamData.Side));
    }

    public static bool ShowsResearchPanel(Side statueSide, Side localSide) => statueSide != localSide || localSide == Side.Spectator;

    internal void Fall()
    {
        if (statueRenderer != null && fallingMaterial != null) statueRenderer.SetMaterialOverride(StructureArt.StoneMaterial, fallingMaterial);
        foreach (var substitute in GetComponentsInChildren<MaterialSubstituteOnSpriteRenderer>()) substitute.Substitute();
        rubble?.SetActive(true);
        _wasDead = true;
    }
}

/// <summary>Swaps the stone of the rig on its own object for a fallen statue's stone.</summary>
public sealed class MaterialSubstituteOnSpriteRenderer : Behaviour
{
    public SkeletonMaterial? materialToSubstitute = StructureArt.FallenStone;

    public void Substitute()
    {
        if (GetComponent<SkeletonComponent>() is { } skeleton && materialToSubstitute != null)
            skeleton.SetMaterialOverride(StructureArt.StoneMaterial, materialToSubstitute);
    }
}

/// <summary>Broken stone round a fallen statue: each rock shows one of the variations, a look that may differ between clients.</summary>
public sealed class RandomizeStatueRubble : Behaviour
{
    public List<string> variations = [.. StructureArt.RubbleVariations];

    protected override void Start()
    {
        if (GetComponent<SkeletonComponent>() is not { IsValid: true } skeleton || variations.Count == 0) return;
        foreach (var slot in skeleton.Skeleton.Slots)
            if (slot.Data.Name.StartsWith("rock", StringComparison.Ordinal))
                skeleton.Skeleton.SetAttachment(slot.Data.Name, variations[EngineRandom.Range(0, variations.Count)]);
    }
}
