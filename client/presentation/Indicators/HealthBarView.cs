using Vallorin.Deterministic;
using Vallorin.Engine;
using Vallorin.Hud;
using Vallorin.Simulation;

namespace Vallorin.Presentation.Indicators;

/// <summary>
/// A unit's health bar: shown in a started match while the unit lives and is hurt, selected, or always when the
/// player's option says so; drawn in the material of the unit's team as the local player sees it. The shown fill
/// glides toward the unit's health, and keeps gliding while the bar is hidden, so a bar that reappears is current.
/// </summary>
public sealed class HealthBarView : ComponentChildView<Health>
{
    /// <summary>The bar's property names for the current and the maximum health.</summary>
    public const string CurrentHealth = "Vector1_89A17147";
    public const string MaxHealth = "Vector1_788D7A5B";

    /// <summary>How fast the shown fill follows the health: this much of the gap, per second.</summary>
    public const float Easing = 10;

    public GameObject? panel;
    public SettingsData? settingsData;
    public BarSprite? barSpriteRenderer;
    public BarMaterial? material;
    public BarMaterial? materialTeamMate;
    public BarMaterial? materialEnemy;
    public BarMaterial? materialEnemyTeamMate;

    private PlayersTeamData? _playersTeamData;
    private PropertyBlock _propBlock = new();
    private DeterministicGame<Frame>? _subscribed;
    private float _previousR = 1;
    private bool _hasDoneFirst;

    /// <summary>The fill ratio shown last.</summary>
    public float DisplayedRatio => _previousR;

    public PropertyBlock PropertyBlock => _propBlock;

    protected override void Awake()
    {
        _playersTeamData = PlayersTeamData.Instance;
        _propBlock = new PropertyBlock();
        Subscribe();
        panel?.SetActive(false);
    }

    // The bar may be made before the match runs or outlive one; it hears the side being set in each match it meets.
    private void Subscribe()
    {
        if (FrameView.NewGame(ref _subscribed) is { } game) game.Events.Subscribe<EventSideSet>(this, _ => UpdateMaterial());
    }

    protected override void Setup() => UpdateMaterial();

    public void UpdateMaterial()
    {
        if (PredictedFrame is { } frame) UpdateMaterial(frame);
    }

    /// <summary>The bar takes the material of its unit's team as the local player sees it in <paramref name="frame"/>.</summary>
    public void UpdateMaterial(Frame frame)
    {
        ArgumentNullException.ThrowIfNull(frame);
        if (barSpriteRenderer is null || _playersTeamData is null) return;
        if (!frame.TryGet<TeamMember>(EntityRef, out var member) || !frame.Has<Team>(member.Team)) return;
        var chosen = _playersTeamData.PlayerRelativeTeam(frame, member.Team) switch
        {
            PlayerRelativeTeam.User => material,
            PlayerRelativeTeam.Teammate => materialTeamMate,
            PlayerRelativeTeam.Enemy => materialEnemy,
            _ => materialEnemyTeamMate,
        };
        if (chosen is null) return;
        barSpriteRenderer.material = chosen;
        barSpriteRenderer.Layout();
    }

    /// <summary>Never before the match starts or on the dead; then when selected, always by the option, or while hurt.</summary>
    public unsafe bool ShouldShowHealthBar(Frame frame, in Health health)
    {
        ArgumentNullException.ThrowIfNull(frame);
        if (health.IsDead || !frame.Global->HasGameStarted) return false;
        // The selection is looked for last, and only while some unit may be selected: it is a search of the unit's
        // components, every frame for every unit.
        return health.Current < health.Max
            || settingsData?.isAlwaysShowingHealthBars.Value == true
            || ((Engine.Engine.CurrentOrNull is not { } engine || EntitySelectedShadowView.MayExistIn(engine))
                && GetComponent<EntitySelectedShadowView>() != null);
    }

    protected override void Update()
    {
        Subscribe();
        base.Update();
    }

    protected override void ComponentUpdate(Health component)
    {
        if (PredictedFrame is { } frame) Show(frame, component, Time.deltaTime);
    }

    /// <summary>One rendered frame of the bar, <paramref name="deltaTime"/> seconds after the last.</summary>
    public void Show(Frame frame, in Health health, float deltaTime)
    {
        var shown = ShouldShowHealthBar(frame, health);
        if (panel != null && panel.activeSelf != shown) panel.SetActive(shown);
        var target = health.Max.ToFloat() is var max and not 0 ? health.Current.ToFloat() / max : 0;
        // A unit that arrives hurt shows its health at once; later changes glide.
        var ratio = _hasDoneFirst ? Math.Clamp(_previousR + (target - _previousR) * Math.Clamp(Easing * deltaTime, 0, 1), 0, 1) : Math.Clamp(target, 0, 1);
        _hasDoneFirst = true;
        if (shown && barSpriteRenderer != null)
        {
            _propBlock.SetFloat(MaxHealth, health.Max.ToFloat());
            _propBlock.SetFloat(CurrentHealth, ratio * health.Max.ToFloat());
            barSpriteRenderer.SetPropertyBlock(_propBlock);
        }
        _previousR = ratio;
    }
}
