/*
 * Drives the on-screen buttons for the controlled unit's attack and abilities and for the stances
 * of the army and its miners. At start, buttons hand their press polls to LocalInput; what they
 * show, enable or raise is then worked out from the predicted frame, which is only read here. The
 * attack and ability buttons share AbilityButton.GetControlledEntity and AbilityButton.Show, and
 * decide their visibility when enabled, while the cooldown is refilled on every update. The sorter
 * and the stance classes instead subscribe to game events and recompute from the frame current at
 * that moment.
 */
using Vallorin.Deterministic;
using Vallorin.Engine;
using Vallorin.Engine.UI;
using Vallorin.Presentation;
using Vallorin.Simulation;

namespace Vallorin.Hud;

/// <summary>The controlled unit's attack, held for as long as it is pressed; shown only for a unit that fights in melee.</summary>
public sealed class AttackButton : OnPressSimButton
{
    private CanvasGroup? _canvasGroup;

    protected override void Awake() => _canvasGroup = GetComponent<CanvasGroup>() ?? gameObject.AddComponent<CanvasGroup>();

    // The poll's answer is found once the interface scene is active.
    protected override void Start()
    {
        if (FindObjectOfType<LocalInput>() is { } input) input.GetAttackButtonPressed += GetButtonPressed;
    }

    /// <summary>
    /// Visibility is decided only here, so a change of unit shows once the button is enabled again.
    /// With no frame or no controlled unit the group keeps its last state.
    /// </summary>
    protected override void OnEnable()
    {
        if (FrameView.Predicted is not { } frame || _canvasGroup is null) return;
        var (entity, _) = AbilityButton.GetControlledEntity();
        if (entity == EntityHandle.None) return;
        AbilityButton.Show(_canvasGroup, frame.Has<MeleeAttack>(entity));
    }
}

/// <summary>One of the controlled unit's abilities, with its cooldown fill; index 0 to 2 binds the matching input button.</summary>
public sealed class AbilityButton : OnPressSimButton
{
    public Image? cooldown;
    public Text? text;
    /// <summary>
    /// Serves twice: it picks the input poll to answer in Start and the slot to read in the unit's
    /// ability list. An index above 2 still displays its slot but answers no poll.
    /// </summary>
    public int abilityIndex;
    private CanvasGroup? _canvasGroup;

    protected override void Awake() => _canvasGroup = GetComponent<CanvasGroup>() ?? gameObject.AddComponent<CanvasGroup>();

    protected override void Start()
    {
        if (FindObjectOfType<LocalInput>() is not { } input) return;
        switch (abilityIndex)
        {
            case 0: input.GetAbilityButtonPressed0 += GetButtonPressed; break;
            case 1: input.GetAbilityButtonPressed1 += GetButtonPressed; break;
            case 2: input.GetAbilityButtonPressed2 += GetButtonPressed; break;
        }
    }

    /// <summary>The first unit a local player controls in the predicted frame, or none.</summary>
    public static (EntityHandle Entity, UserControl Control) GetControlledEntity()
    {
        // The first match in filter order wins. Without a game, a frame or a match the default
        // tuple is returned, so callers must compare the entity with EntityHandle.None before
        // using the control.
        var game = MatchViewContext.Current.Game;
        if (game?.Frames.Predicted is not { } frame) return default;
        var controls = frame.Filter<UserControl>();
        while (controls.Next(out var entity, out var control))
            if (game.PlayerIsLocal(control.Player)) return (entity, control);
        return default;
    }

    /// <summary>
    /// Hides through the canvas group and leaves the object active, so its components keep running
    /// while it is invisible and lets touches through.
    /// </summary>
    internal static void Show(CanvasGroup group, bool shown)
    {
        group.alpha = shown ? 1 : 0;
        group.blocksRaycasts = shown;
        group.interactable = shown;
    }

    protected override void OnEnable()
    {
        if (FrameView.Predicted is not { } frame || _canvasGroup is null) return;
        var (entity, _) = GetControlledEntity();
        // The order matters: the ability list can only be resolved through a coordinator that was
        // found, and the index only checked against a resolved list. A unit with two abilities
        // therefore hides the button with index 2.
        if (entity == EntityHandle.None || !frame.TryGet<AbilityCoordinator>(entity, out var coordinator)
            || !frame.Heap.TryResolve(coordinator.Abilities, out var abilities) || abilityIndex >= abilities.Count)
        {
            Show(_canvasGroup, false);
            return;
        }
        var ability = abilities[abilityIndex];
        // A slot without a valid spec is shown with its text left as it was; IsHidden is consulted
        // only for a valid one.
        if (!ability.AbilitySpec.IsValid) Show(_canvasGroup, true);
        else
        {
            if (text != null && frame.FindAsset<AbilitySpec>(ability.AbilitySpec.Id) is { } spec) text.text = spec.Title;
            Show(_canvasGroup, !ability.IsHidden);
        }
        // Sets the fill at once, so the button does not appear with the cooldown of the unit
        // controlled before.
        Update();
    }

    protected override void Update()
    {
        if (cooldown is null || MatchViewContext.Current.Game is not { } game || game.Frames.Predicted is not { } frame) return;
        var (entity, _) = GetControlledEntity();
        if (entity == EntityHandle.None || !frame.TryGet<AbilityCoordinator>(entity, out var coordinator)) return;
        // A unit without this slot gets an empty fill, whereas the return above, for no unit or no
        // coordinator, leaves the fill untouched.
        if (!frame.Heap.TryResolve(coordinator.Abilities, out var abilities) || abilityIndex >= abilities.Count)
        {
            cooldown.fillAmount = 0;
            return;
        }
        var ability = abilities[abilityIndex];
        // A spec that cannot be found counts as zero seconds, which CooldownFill turns into an
        // empty fill.
        var seconds = frame.FindAsset<AbilitySpec>(ability.AbilitySpec.Id)?.CooldownSeconds.ToFloat() ?? 0;
        // CooldownFill is not bounded, so it is clamped here. With a 4 second cooldown at 30 ticks
        // per second and a cast that ended at frame 100, frame 160 gives 1 - 60/120 = 0.5, frame
        // 220 gives 0 and frame 340 gives -1, drawn as 0.
        cooldown.fillAmount = Mathf.Clamp01(CooldownFill(frame.Number, ability.Cooldown.LastCastEndFrame, seconds, game.TicksPerSecond));
    }

    /// <summary>Full at the end of a cast, empty once the ability is ready; 0 when it never ran or has no cooldown.</summary>
    public static float CooldownFill(int frame, int lastCastEndFrame, float cooldownSeconds, int ticksPerSecond) =>
        lastCastEndFrame == 0 || cooldownSeconds == 0 || ticksPerSecond == 0 ? 0 : 1 - ((frame - lastCastEndFrame) / (cooldownSeconds * ticksPerSecond));
}

/// <summary>Puts the ability button where a miner reaches it first, and the attack button there for every other unit.</summary>
public sealed class AbilityButtonSorter : FrameView
{
    public RectTransform? position1;
    public RectTransform? position2;
    public RectTransform? abilityButton;
    public RectTransform? attackButton;
    private DeterministicGame<Frame>? _subscribed;

    protected override void Update()
    {
        if (FrameView.NewGame(ref _subscribed) is not { } game) return;
        game.Events.Subscribe<EventUnitSelected>(this, e =>
        {
            // Letting go of a unit arrives as EntityHandle.None and keeps the current layout, so
            // the buttons move only when a local player takes a unit.
            if (!game.PlayerIsLocal(e.Player) || e.Unit == EntityHandle.None || PredictedFrame is not { } frame) return;
            var miner = frame.Has<MinerBag>(e.Unit);
            Place(abilityButton, miner ? position1 : position2);
            Place(attackButton, miner ? position2 : position1);
        });
    }

    private static void Place(RectTransform? button, RectTransform? anchor)
    {
        if (button != null && anchor != null) button.anchoredPosition = anchor.anchoredPosition;
    }
}

/// <summary>
/// The army's stance buttons and the miners', pressable only when they would change something, and the bar of how
/// far forward the army stands.
/// </summary>
public sealed class StanceView : SideView
{
    public GameObject? panel;
    public Selectable? attackButton;
    public Selectable? defendButton;
    public Selectable? garrisonButton;
    public Selectable? attackButtonMiner;
    public Selectable? defendButtonMiner;
    public Selectable? garrisonButtonMiner;
    public Behaviour? attackButtonOutline;
    public Behaviour? defendButtonOutline;
    public Image? stanceBar;
    private DeterministicGame<Frame>? _stanceSubscribed;

    protected override void Start()
    {
        // Stays hidden until UpdateWithSideSet finds a team on the local player's side.
        panel?.SetActive(false);
        if (FindObjectOfType<LocalInput>() is { } input)
        {
            // These polls are assigned, not added as the attack and ability buttons' are, so each
            // replaces whatever was set before; a button that is missing or has no SimButton sets
            // null.
            input.AttackStanceButtonPressed = Pressed(attackButton);
            input.DefendStanceButtonPressed = Pressed(defendButton);
            input.GarrisonStanceButtonPressed = Pressed(garrisonButton);
            input.AttackStanceMinerButtonPressed = Pressed(attackButtonMiner);
            input.DefendStanceMinerButtonPressed = Pressed(defendButtonMiner);
            input.GarrisonStanceMinerButtonPressed = Pressed(garrisonButtonMiner);
        }
        SubscribeStance();
        UpdateWithSideSet();
    }

    private static Func<bool>? Pressed(Selectable? button) => button?.GetComponent<SimButton>() is { } bridge ? bridge.GetButtonPressed : null;

    protected override void Update()
    {
        base.Update();
        SubscribeStance();
    }

    private void SubscribeStance()
    {
        if (FrameView.NewGame(ref _stanceSubscribed) is not { } game) return;
        game.Events.Subscribe<EventOnStanceChanged>(this, _ => UpdateWithSideSet());
        // A capture can change the answer of CanAttack without any change of stance, so it needs
        // its own refresh.
        game.Events.Subscribe<EventPointCaptured>(this, _ => UpdateWithSideSet());
    }

    /// <summary>
    /// Safe to call at any time, since it recomputes everything from the frame. Without a frame or
    /// team, or while the team's side differs from PlayersTeamData, it returns and leaves the panel
    /// as it was; only a spectator's team hides it.
    /// </summary>
    public override void UpdateWithSideSet()
    {
        if (PredictedFrame is not { } frame) return;
        var (entity, team) = GetTeam();
        if (entity == EntityHandle.None) return;
        if (team.Side == Side.Spectator)
        {
            panel?.SetActive(false);
            return;
        }
        if (team.Side != PlayersTeamData.Side) return;
        panel?.SetActive(true);
        // The panel is already visible here; without formations the buttons, bar and outlines keep
        // their last state.
        if (!frame.TryGet<Formations>(entity, out var formations)) return;
        SetInteractable(attackButton, CanAttack(frame, formations, PlayersTeamData.Side));
        SetInteractable(defendButton, formations.Stance != Stance.Defend);
        SetInteractable(garrisonButton, formations.Stance != Stance.Garrison);
        SetInteractable(attackButtonMiner, formations.MinerFormationCommand != MinerFormationCommand.Attack);
        // The miners' defend button stands for the Mine command, not for a defensive stance.
        SetInteractable(defendButtonMiner, formations.MinerFormationCommand != MinerFormationCommand.Mine);
        SetInteractable(garrisonButtonMiner, formations.MinerFormationCommand != MinerFormationCommand.Garrison);
        var current = formations.CurrentFormationPosition.Position.ToFloat();
        // The bar runs from the first listed position to the last, so it depends on the list's
        // order. An empty or unresolved list leaves the fill unchanged.
        if (stanceBar != null && frame.Heap.TryResolve(formations.FormationPositions, out var positions) && positions.Count > 0)
            stanceBar.fillAmount = BarFill(positions[0].Position.ToFloat(), positions[positions.Count - 1].Position.ToFloat(), current);
        // Turns the position into progress towards the enemy: negative on the army's own half for
        // both sides. A right army at 3 gives -3 and outlines attack; a left army at 3 outlines
        // defend; at exactly 0 neither is outlined.
        var d = team.Side == Side.Left ? 1 : -1;
        if (attackButtonOutline != null) attackButtonOutline.enabled = current * d < 0;
        if (defendButtonOutline != null) defendButtonOutline.enabled = current * d > 0;
    }

    /// <summary>How far along its positions the army stands; an empty fill when there is only one position (or none).</summary>
    public static float BarFill(float first, float last, float current)
    {
        // From -20 to 20 with the army at 10 the fill is 30 / 40 = 0.75. A span of 0 returns early
        // to avoid dividing by zero, and a position below the first clamps to 0.
        var span = MathF.Abs(last - first);
        return span <= 0 ? 0 : Mathf.Clamp01((current - first) / span);
    }

    /// <summary>Attack is offered unless the army already attacks, except from a capture point its own side holds.</summary>
    public static bool CanAttack(Frame frame, in Formations formations, Side side)
    {
        ArgumentNullException.ThrowIfNull(frame);
        if (formations.Stance != Stance.Attack) return true;
        // Reached only while attacking. The army must stand at a position tied to a capture point,
        // and that point must be both captured and held by this side; otherwise attack stays
        // disabled.
        var point = formations.CurrentFormationPosition.CapturePointEntityRef;
        return point != EntityHandle.None && frame.TryGet<CapturePoint>(point, out var capture) && capture.IsCaptured && capture.SideThatIsHolding == side;
    }

    private static void SetInteractable(Selectable? button, bool interactable)
    {
        if (button != null) button.interactable = interactable;
    }
}

/// <summary>The army's attack button: it sends the army forward while it still stands on its own half, and attacks after.</summary>
public sealed class AttackStanceButton : FrameView
{
    public Framework.DataAssets.EventChannels.VoidEventChannel? attackEvent;
    public Framework.DataAssets.EventChannels.VoidEventChannel? forwardEvent;
    public PlayersTeamData? playersTeamData;
    private OnClickSimButton? _button;
    private DeterministicGame<Frame>? _subscribed;
    /// <summary>
    /// Cleared for each new game, so the channel is chosen from that game's first predicted frame;
    /// after that only this team's stance changes choose it again.
    /// </summary>
    private bool _setUp;

    protected override void Start()
    {
        _button = GetComponent<OnClickSimButton>();
        playersTeamData ??= PlayersTeamData.Instance;
    }

    protected override void Update()
    {
        if (MatchViewContext.Current.Game is { } game && !ReferenceEquals(game, _subscribed))
        {
            _subscribed = game;
            _setUp = false;
            game.Events.Subscribe<EventOnStanceChanged>(this, e =>
            {
                if (e.Team == playersTeamData?.Team && game.Frames.Predicted is { } frame) Setup(frame);
            });
        }
        if (!_setUp && PredictedFrame is { } first)
        {
            Setup(first);
            _setUp = true;
        }
    }

    public void Setup(Frame frame)
    {
        ArgumentNullException.ThrowIfNull(frame);
        if (_button is null || playersTeamData is null || !frame.TryGet<Formations>(playersTeamData.Team, out var formations)) return;
        // The same sign rule as in StanceView; a team that cannot be read counts as left.
        var d = frame.TryGet<Team>(playersTeamData.Team, out var team) && team.Side == Side.Right ? -1 : 1;
        // Only the channel is switched, not the button. A right army at 12 gives -12 and gets
        // forwardEvent; at the centre, 0, or beyond it gets attackEvent.
        _button.onPressEventChannel = formations.CurrentFormationPosition.Position.ToFloat() * d < 0 ? forwardEvent : attackEvent;
    }
}

/// <summary>Mirrors the stance panel for a player on the right, so attack points at the enemy.</summary>
public sealed class FlipStancePanelForRightTeam : SideView
{
    public override void UpdateWithSideSet()
    {
        var (_, team) = GetTeam();
        // Both outcomes are written, so a panel mirrored earlier turns back when the side is no
        // longer right or the team is gone. This replaces any other scale set on the transform.
        transform.localScale = PredictedFrame is not null && GetTeam().Entity != EntityHandle.None && team.Side == Side.Right
            ? new System.Numerics.Vector3(-1, 1, 1)
            : System.Numerics.Vector3.One;
    }
}
