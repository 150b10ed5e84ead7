using System.Globalization;
using System.Numerics;
using Vallorin.Deterministic;
using Vallorin.Engine;
using Vallorin.Engine.EventSystems;
using Vallorin.Engine.UI;
using Vallorin.Audio;
using Vallorin.Framework.DataAssets.EventChannels;
using Vallorin.Presentation;
using Vallorin.Simulation;

namespace Vallorin.Hud;

/// <summary>A card to show next to the on-screen element that shows it.</summary>
public sealed record SlottableSpecWithTransform(SlottableSpec spec, Transform transform);

public sealed class SlottableSpecWithTransformEventChannel : AbstractEventChannel<SlottableSpecWithTransform>;

/// <summary>Marks the UI part of a unit's view, which presentation code finds by it.</summary>
public sealed class UnitUI : Behaviour;

/// <summary>Where a unit stands on the screen, from its view's position and its collider: what a tap on it hits.</summary>
public static class UnitScreenBounds
{
    /// <summary>The least size of a unit's box in pixels, so that a far-zoomed unit can still be tapped.</summary>
    public const float MinPixels = 28;

    /// <summary>The broad radius of the unit's collider, or a figure's size without one.</summary>
    public static float Size(Frame frame, EntityHandle entity)
    {
        ArgumentNullException.ThrowIfNull(frame);
        return frame.TryGet<PhysicsCollider3D>(entity, out var collider) ? collider.BroadRadius.ToFloat() : 1.6f;
    }

    /// <summary>The unit's top over its position: twice its collider's broad radius, raised by its flying height.</summary>
    public static float UnitTop(Frame frame, EntityHandle entity)
    {
        ArgumentNullException.ThrowIfNull(frame);
        var top = frame.TryGet<PhysicsCollider3D>(entity, out var collider) ? 2 * collider.BroadRadius.ToFloat() : 0;
        if (frame.TryGet<Flying>(entity, out var flying)) top += flying.FlyingHeight.ToFloat();
        return top;
    }

    /// <summary>
    /// The figure's box on the screen: as wide and as tall as its collider's broad radius, standing on its position
    /// (a flyer's box reaches down to the ground), at least <see cref="MinPixels"/> each way.
    /// </summary>
    public static Rect Of(Frame frame, EntityHandle entity, Vector3 position, Func<Vector3, Vector3> toScreen)
    {
        ArgumentNullException.ThrowIfNull(frame);
        var size = Size(frame, entity);
        var lift = frame.TryGet<Flying>(entity, out var flying) ? flying.FlyingHeight.ToFloat() : 0;
        return FromWorld(position, size, size + lift, toScreen);
    }

    public static Rect FromWorld(Vector3 feet, float width, float height, Func<Vector3, Vector3> toScreen)
    {
        ArgumentNullException.ThrowIfNull(toScreen);
        var a = toScreen(feet - new Vector3(width / 2, 0, 0));
        var b = toScreen(feet + new Vector3(width / 2, height, 0));
        var min = new Vector2(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y));
        var max = new Vector2(MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
        var grow = Vector2.Max(Vector2.Zero, new Vector2(MinPixels) - (max - min)) / 2;
        return Rect.MinMax(min - grow, max + grow);
    }

    /// <summary>Whether an entity's view is a unit that can be tapped.</summary>
    public static bool IsSelectable(EntityView view) => view.ViewName == ViewLibrary.Unit && view.gameObject.activeInHierarchy;
}

/// <summary>
/// The pointer's hits on units: every unit view whose screen box holds the pointer, nearest box middle first, under
/// every canvas. Each unit hit gets its tap handler the first time it is hit.
/// </summary>
public sealed class UnitViewRaycaster : BaseRaycaster
{
    public override Camera? eventCamera => Camera.main;

    public override int sortOrderPriority => int.MinValue / 2;

    /// <summary>What a hold on a unit opens the info panel with; none leaves units without hold info.</summary>
    public InfoRequestDataEventChannel? onRequestedInfoPanelEventChannel;
    public VoidEventChannel? onRequestInfoPanelClose;

    public override void Raycast(PointerEventData eventData, List<RaycastResult> resultAppendList)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        ArgumentNullException.ThrowIfNull(resultAppendList);
        if (eventCamera is not { isActiveAndEnabled: true } camera || FrameView.Predicted is not { } frame) return;
        foreach (var (entity, view) in VallorinEntityViewUpdater.AllUnits)
        {
            if (!view.Exists() || !UnitScreenBounds.IsSelectable(view)) continue;
            var position = view.transform.position;
            var box = UnitScreenBounds.Of(frame, entity, position, camera.WorldToScreenPoint);
            if (!box.Contains(eventData.position)) continue;
            Prepare(frame, entity, view);
            var depth = position.Z - camera.transform.position.Z;
            resultAppendList.Add(new RaycastResult
            {
                gameObject = view.gameObject,
                module = this,
                // The unit under a press stays on top while the pointer is over it, so that a release over a
                // crowd still clicks what was pressed.
                distance = ReferenceEquals(eventData.pointerPress, view.gameObject) ? -1 : Vector2.Distance(box.center, eventData.position),
                worldPosition = camera.ScreenToWorldPoint(new Vector3(eventData.position, depth)),
                screenPosition = eventData.position,
                sortingOrder = int.MinValue / 2,
            });
        }
    }

    private void Prepare(Frame frame, EntityHandle entity, EntityView view)
    {
        if (view.GetComponent<SelectUnitButton>() is not null) return;
        view.gameObject.AddComponent<SelectUnitButton>();
        if (onRequestedInfoPanelEventChannel is null) return;
        var hold = view.gameObject.AddComponent<InfoPanelHoldTrigger>();
        hold.onRequestedInfoPanelEventChannel = onRequestedInfoPanelEventChannel;
        hold.onRequestInfoPanelClose = onRequestInfoPanelClose;
        hold.positionType = InfoPanelPositionType.Center;
        if (frame.TryGet<TeamMember>(entity, out var member) && frame.FindAsset<SlottableSpec>(member.SlottableSpecRef.Id) is { } card)
            hold.SetMessage(card.Description.Length > 0 ? $"{card.Name}: {card.Description}" : card.Name);
        var transform = view.transform;
        hold.worldAnchor = () => Camera.main is { } c ? ScreenXY(c.WorldToScreenPoint(transform.position + new Vector3(0, 1.6f, 0))) : null;
    }

    private static Vector2 ScreenXY(Vector3 screen) => new(screen.X, screen.Y);
}

/// <summary>The tap handler on a unit's view: of every unit under the pointer, the one whose position is nearest the hit is selected.</summary>
public sealed class SelectUnitButton : Behaviour, IPointerClickHandler
{
    private readonly List<RaycastResult> results = [];

    public void OnPointerClick(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        eventData.eventSystem.RaycastAll(eventData, results);
        var best = this;
        var bestDistance = Vector3.Distance(eventData.pointerCurrentRaycast.worldPosition, transform.position);
        foreach (var result in results)
        {
            if (result.gameObject?.GetComponent<SelectUnitButton>() is not { } other) continue;
            var distance = (result.worldPosition - other.transform.position).Length();
            if (distance < bestDistance)
            {
                best = other;
                bestDistance = distance;
            }
        }
        results.Clear();
        SelectEntity(best);
    }

    public static void SelectEntity(SelectUnitButton best)
    {
        ArgumentNullException.ThrowIfNull(best);
        if (best.GetComponentInParent<EntityView>() is { } view) UnitSelectMenu.onSelectEntityAction?.Invoke(view.EntityRef);
    }
}

/// <summary>The ring at a selected unit's feet; removed by destroying it.</summary>
public sealed class EntitySelectedShadowView : Behaviour
{
    private GameObject? _ring;
    private readonly Made? _made;

    // Counted from their making to their end in the engine current at their making (where components are added),
    // so that every unit's health bar, which asks each frame whether its unit is selected, searches its unit's
    // components only while some unit may be. One that ends without waking is never uncounted, and one made with
    // no engine current counts everywhere: the count is at least the number there are, never fewer.
    private sealed class Made
    {
        public int Count;
    }

    private static int _madeWithoutEngine;

    public EntitySelectedShadowView()
    {
        _made = Engine.Engine.CurrentOrNull?.Context.Get<Made>();
        if (_made != null) _made.Count++;
        else Interlocked.Increment(ref _madeWithoutEngine);
    }

    /// <summary>False only when no ring exists in <paramref name="engine"/>: then no unit there is selected.</summary>
    public static bool MayExistIn(Engine.Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return Volatile.Read(ref _madeWithoutEngine) > 0 || (engine.Context.TryGet<Made>(out var made) && made.Count > 0);
    }

    protected override void Start()
    {
        _ring = new GameObject("Selected Shadow");
        _ring.transform.SetParent(transform, false);
        var line = _ring.AddComponent<LineRenderer>();
        line.useWorldSpace = false;
        line.width = 0.08f;
        line.startColor = line.endColor = new Color(1f, 0.86f, 0.3f, 0.9f);
        line.sortingOrder = -50;
        const int points = 25;
        line.positionCount = points;
        for (var i = 0; i < points; i++)
        {
            var a = i * MathF.Tau / (points - 1);
            line.SetPosition(i, new Vector3(0.9f * MathF.Cos(a), 0.28f * MathF.Sin(a), -0.05f));
        }
    }

    protected override void OnDestroy()
    {
        if (_made != null) _made.Count--;
        if (_ring.Exists()) Destroy(_ring);
    }
}

/// <summary>The current selection: a unit with its view, or a card with the element showing it, or nothing.</summary>
public readonly record struct SelectedInfo(EntityHandle EntityRef, EntityView? EntityViewSelected, SlottableSpec? SlottableSpecAsset,
    Transform? Transform, RectTransform? RectTransform, Canvas? Canvas)
{
    public bool IsEmpty => EntityRef == EntityHandle.None && SlottableSpecAsset is null;

    /// <summary>The match is over, the card's element is gone, or the unit has died or lost its view.</summary>
    public unsafe bool ShouldForceDeselect(Frame frame)
    {
        ArgumentNullException.ThrowIfNull(frame);
        if (frame.Global->IsGameOver) return true;
        if (SlottableSpecAsset is not null && EntityRef == EntityHandle.None) return !Transform.Exists();
        return !frame.TryGet<Health>(EntityRef, out var health) || health.IsDead || !EntityViewSelected.Exists();
    }
}

/// <summary>
/// The unit selection popup: a tapped unit's card name, damage, health, effects, tags and statuses over the unit,
/// joined to it by a line, with command buttons for the local player's own units (per-unit stances, take control),
/// the miner controls and the group controls. A second tap on the selected unit keeps it open; it closes when
/// another unit is chosen, when the HUD closes its popups, when the unit dies or loses its view, and at game over.
/// </summary>
public sealed class UnitSelectMenu : SideView
{
    /// <summary>Every tap on a unit's view, process-wide; each menu answers those of its own engine.</summary>
    public static Action<EntityHandle>? onSelectEntityAction;

    public GameObject? panel;
    public RectTransform? selectedUnitMenuPanel;
    public EntityRefEventChannel? onSelectEntity;
    public UnitCommandEventChannel? onUnitCommandEvent;
    public SlottableSpecWithTransformEventChannel? onSelectSlottableSpecEvent;
    public VoidEventChannel? onShouldClosePopupInGameMenusEvent;
    public SlotInfoPanel? slotInfoPanel;
    public SlotInfoPanel? slotInfoPanelMiner;
    public GameObject? controlPanel;
    public GameObject? unitStanceButtons;
    public List<GameObject> leftSideButtons = [];
    public List<GameObject> rightSideButtons = [];
    public AudioCue? selectUnitCue;

    /// <summary>The line from the panel to the unit, drawn in the world.</summary>
    public LineRenderer? lineRenderer;

    /// <summary>Lays the popup's rows out after a change of what shows; set by the scene.</summary>
    public Action? relayout;

    private MinerControlsPanel? _minerControlsPanel;
    private InfoStatusView? _statusView;
    private static readonly SelectedInfo _deselected = default;
    private SelectedInfo _currentSelection;
    private readonly Vector3[] worldCorners = new Vector3[4];
    private Engine.Engine? _engine;
    private Action<EntityHandle>? _fromUnit;
    private Action<EntityHandle>? _select;
    private Action<UnitCommand>? _command;
    private Action<SlottableSpecWithTransform>? _card;
    private Action? _close;
    private Action? _place;
    private DeterministicGame<Frame>? _subscribed;

    public EntityHandle SelectedEntity => _currentSelection.EntityRef;

    public SelectedInfo CurrentSelection => _currentSelection;

    public bool IsOpen => panel is { activeSelf: true };

    protected override void Awake()
    {
        base.Awake();
        _engine = Engine.Engine.Current;
    }

    // The parts are looked up at the start: the scene adds the menu before its children are complete.
    protected override void Start()
    {
        _minerControlsPanel = GetComponentInChildren<MinerControlsPanel>(includeInactive: true);
        _statusView = GetComponentInChildren<InfoStatusView>(includeInactive: true);
        _fromUnit = OnSelectEntityFromUnit;
        _select = OnSelectEntity;
        _command = _ => { };
        _card = OnSelectSlottableSpec;
        _close = Deselect;
        onSelectEntityAction += _fromUnit;
        onSelectEntity?.Register(_select);
        onUnitCommandEvent?.Register(_command);
        onSelectSlottableSpecEvent?.Register(_card);
        onShouldClosePopupInGameMenusEvent?.Register(_close);
        // Placed after the camera has moved this frame, so the popup and its line never lag the unit.
        _place = PlaceEachFrame;
        _engine!.Hooks.CameraUpdated += _place;
        Visibility(false);
    }

    protected override void OnDestroy()
    {
        if (_fromUnit != null) onSelectEntityAction -= _fromUnit;
        if (_select != null) onSelectEntity?.UnRegister(_select);
        if (_command != null) onUnitCommandEvent?.UnRegister(_command);
        if (_card != null) onSelectSlottableSpecEvent?.UnRegister(_card);
        if (_close != null) onShouldClosePopupInGameMenusEvent?.UnRegister(_close);
        if (_place != null && _engine != null) _engine.Hooks.CameraUpdated -= _place;
        Deselect();
    }

    protected override void Update()
    {
        base.Update();
        var game = MatchViewContext.Current.Game;
        if (game is null || ReferenceEquals(game, _subscribed)) return;
        _subscribed = game;
        game.Events.Subscribe<EventOnGameOver>(this, _ => Deselect());
        // Once the player has a unit in hand the menu's offer to take control is spent, and the menu would hide
        // the view the controlled unit walks into.
        game.Events.Subscribe<EventUnitSelected>(this, e =>
        {
            if (e.Unit != EntityHandle.None && game.PlayerIsLocal(e.Player) && panel is { activeSelf: true }) Deselect();
        });
    }

    public override void UpdateWithSideSet()
    {
        foreach (var go in leftSideButtons) go.SetActive(PlayersTeamData.Side == Side.Left);
        foreach (var go in rightSideButtons) go.SetActive(PlayersTeamData.Side == Side.Right);
    }

    /// <summary>A button of the popup: the command for the selected unit, for the next poll.</summary>
    public void CommandUnit(AssetRefInputCommandSpec command) =>
        onUnitCommandEvent?.Raise(new UnitCommand { EntityRef = _currentSelection.EntityRef, InputCommandSpec = command });

    public void OnSelectEntityFromUnit(EntityHandle entity)
    {
        if (Engine.Engine.CurrentOrNull != _engine) return;
        selectUnitCue?.Play();
        OnSelectEntity(entity);
    }

    public void OnSelectEntity(EntityHandle entity)
    {
        if (entity == _currentSelection.EntityRef && entity != EntityHandle.None) return;
        Deselect();
        if (!VallorinEntityViewUpdater.AllUnits.TryGetValue(entity, out var view) || PredictedFrame is not { } frame) return;
        Visibility(true);
        _currentSelection = _deselected with { EntityRef = entity, EntityViewSelected = view };
        view.gameObject.AddComponent<EntitySelectedShadowView>();

        frame.TryGet<TeamMember>(entity, out var member);
        var card = frame.FindAsset<SlottableSpec>(member.SlottableSpecRef.Id);
        var local = member.Team != EntityHandle.None && member.Team == PlayersTeamData.Team;
        var ownMiner = local && frame.Has<MinerBag>(entity);
        var shown = ownMiner ? slotInfoPanelMiner : slotInfoPanel;
        var hidden = ownMiner ? slotInfoPanel : slotInfoPanelMiner;
        shown?.Setup(frame, entity, card);
        shown?.gameObject.SetActive(true);
        hidden?.gameObject.SetActive(false);
        controlPanel?.SetActive(local && frame.Has<Controllable>(entity));
        if (local)
        {
            _minerControlsPanel?.Setup(entity);
            unitStanceButtons?.SetActive(frame.TryGet<FormationMember>(entity, out var formation) && HasStances(frame, formation));
        }
        else
        {
            _minerControlsPanel?.gameObject.SetActive(false);
            unitStanceButtons?.SetActive(false);
        }
        relayout?.Invoke();
        PlaceEachFrame();
    }

    /// <summary>A formation that always attacks, or the castle archers, takes no stance orders.</summary>
    public static bool HasStances(Frame frame, in FormationMember member)
    {
        ArgumentNullException.ThrowIfNull(frame);
        var group = frame.FindAsset<FormationGroupSpec>(member.FormationBelongsToRef.Id);
        return group is null || (!group.IsCastleArcherFormation && !group.AlwaysAttacks);
    }

    private void OnSelectSlottableSpec(SlottableSpecWithTransform shown)
    {
        ArgumentNullException.ThrowIfNull(shown);
        Deselect();
        var rect = shown.transform as RectTransform;
        _currentSelection = _deselected with
        {
            SlottableSpecAsset = shown.spec,
            Transform = shown.transform,
            RectTransform = rect,
            Canvas = shown.transform.gameObject.GetComponentInParent<Canvas>(),
        };
        if (PredictedFrame is { } frame) slotInfoPanel?.Setup(frame, EntityHandle.None, shown.spec);
        slotInfoPanel?.gameObject.SetActive(true);
        slotInfoPanelMiner?.gameObject.SetActive(false);
        _minerControlsPanel?.gameObject.SetActive(false);
        unitStanceButtons?.SetActive(false);
        controlPanel?.SetActive(false);
        Visibility(true);
        relayout?.Invoke();
    }

    public void Deselect()
    {
        if (_currentSelection.EntityViewSelected.Exists() && _currentSelection.EntityViewSelected!.GetComponent<EntitySelectedShadowView>() is { } shadow)
            Destroy(shadow);
        _currentSelection = _deselected;
        Visibility(false);
    }

    public void Visibility(bool visible)
    {
        panel?.SetActive(visible);
        // The line shows once the popup has been placed.
        if (!visible && lineRenderer != null) lineRenderer.enabled = false;
    }

    private void PlaceEachFrame()
    {
        if (PredictedFrame is not { } frame || panel is not { activeInHierarchy: true }) return;
        if (_currentSelection.ShouldForceDeselect(frame))
        {
            Deselect();
            return;
        }
        if (Camera.main is not { } camera || selectedUnitMenuPanel is null) return;
        relayout?.Invoke();
        Vector3 head;
        Vector2 anchor;
        if (_currentSelection.EntityViewSelected is { } view)
        {
            var top = UnitScreenBounds.UnitTop(frame, _currentSelection.EntityRef);
            head = view.transform.position + new Vector3(0, top, 0);
            var at = camera.WorldToScreenPoint(view.transform.position + new Vector3(0, top + 2, 0));
            anchor = new Vector2(at.X, at.Y);
        }
        else
        {
            var element = _currentSelection.RectTransform?.WorldRect.center ?? Vector2.Zero;
            anchor = element + new Vector2(0, 40);
            head = camera.ScreenToWorldPoint(new Vector3(element, -camera.transform.position.Z));
        }
        var screen = new Vector2(camera.pixelWidth, camera.pixelHeight);
        selectedUnitMenuPanel.GetWorldCorners(worldCorners);
        var size = new Vector2(worldCorners[2].X - worldCorners[0].X, worldCorners[2].Y - worldCorners[0].Y);
        var placed = KeepOnScreen(anchor, size, screen);
        selectedUnitMenuPanel.position = new Vector3(placed, selectedUnitMenuPanel.position.Z);

        _statusView?.Setup(frame, _currentSelection.EntityRef);
        if (lineRenderer != null)
        {
            var depth = head.Z - camera.transform.position.Z;
            lineRenderer.positionCount = 2;
            lineRenderer.SetPosition(0, camera.ScreenToWorldPoint(new Vector3(placed, depth)));
            lineRenderer.SetPosition(1, head);
            lineRenderer.enabled = true;
        }
    }

    /// <summary>The room kept between a pushed-in popup and the screen's edge, in pixels.</summary>
    public const float ScreenMargin = 12;

    /// <summary>
    /// The popup's bottom middle for an anchor point: the popup is pushed in from the sides and from the top of the
    /// screen, a margin from the edge; nothing bounds it from below.
    /// </summary>
    public static Vector2 KeepOnScreen(Vector2 anchor, Vector2 size, Vector2 screen)
    {
        var halfWidth = (size.X / 2) + ScreenMargin;
        var x = MathF.Min(MathF.Max(anchor.X, halfWidth), screen.X - halfWidth);
        var y = MathF.Min(anchor.Y, screen.Y - size.Y - ScreenMargin);
        return new Vector2(x, y);
    }
}

/// <summary>Ends direct control of the local player's unit: the control command without a unit.</summary>
public sealed class DeselectUnitButton : FrameView
{
    public UnitCommandEventChannel? onDeselectUnitEvent;

    /// <summary>Shown while the local player controls a unit.</summary>
    public GameObject? shownWhileControlling;

    protected override void Start()
    {
        if (GetComponent<Button>() is { } button) button.onClick.AddListener(OnDeselectButton);
    }

    public void OnDeselectButton()
    {
        if (PredictedFrame is not { } frame) return;
        onDeselectUnitEvent?.Raise(new UnitCommand { EntityRef = EntityHandle.None, InputCommandSpec = frame.SimulationConfig.InputCommands.ControlUnit });
    }

    protected override void LateUpdate()
    {
        if (shownWhileControlling is null) return;
        var show = PredictedFrame is { } frame && ControlledByLocalPlayer(frame) != EntityHandle.None;
        if (shownWhileControlling.activeSelf != show) shownWhileControlling.SetActive(show);
    }

    /// <summary>The unit a local player of the running match controls, or none.</summary>
    public static EntityHandle ControlledByLocalPlayer(Frame frame)
    {
        ArgumentNullException.ThrowIfNull(frame);
        if (MatchViewContext.Current.Game is not { } game) return EntityHandle.None;
        var controlled = frame.Filter<UserControl>();
        while (controlled.Next(out var entity, out var control))
            if (game.PlayerIsLocal(control.Player)) return entity;
        return EntityHandle.None;
    }
}

/// <summary>
/// The group controls under the popup: attack, garrison and hold for every unit of the selected unit's card, with
/// their count; shown for the local team's commandable formation units, the group row only from two units on.
/// </summary>
public sealed class AllUnitOfTypeControlView : SideView
{
    public Text? countText;
    public CanvasGroup? groupControlsCanvasGroup;
    public CanvasGroup? allCanvasGroup;
    public List<GameObject> leftSideButtons = [];
    public List<GameObject> rightSideButtons = [];
    public List<Button> garrisonButtons = [];
    public List<Button> attackButtons = [];
    public List<Button> holdButtons = [];

    private UnitSelectMenu? _unitSelectMenu;

    /// <summary>The count of units of the card as last shown; 0 while the group row is hidden.</summary>
    public int Count { get; private set; }

    protected override void Start() => _unitSelectMenu = GetComponentInParent<UnitSelectMenu>();

    public override void UpdateWithSideSet()
    {
        foreach (var go in leftSideButtons) go.SetActive(PlayersTeamData.Side == Side.Left);
        foreach (var go in rightSideButtons) go.SetActive(PlayersTeamData.Side == Side.Right);
    }

    protected override void LateUpdate() => Refresh();

    public void Refresh()
    {
        Show(allCanvasGroup, false);
        Show(groupControlsCanvasGroup, false);
        Count = 0;
        if (PredictedFrame is not { } frame || PlayersTeamData.Side == Side.Spectator || _unitSelectMenu is null) return;
        var unit = _unitSelectMenu.SelectedEntity;
        if (unit == EntityHandle.None || !frame.TryGet<TeamMember>(unit, out var member) || !frame.TryGet<FormationMember>(unit, out var formation)) return;
        var (teamEntity, team) = GetTeam();
        if (member.Team != teamEntity || teamEntity == EntityHandle.None) return;
        foreach (var b in attackButtons) b.interactable = !formation.IsManualAttack;
        foreach (var b in garrisonButtons) b.interactable = !formation.IsManualGarrison;
        foreach (var b in holdButtons) b.interactable = !formation.IsHoldPosition;
        if (!UnitSelectMenu.HasStances(frame, formation) || formation.AlwaysAttacks) return;
        Show(allCanvasGroup, true);
        var count = CountOfCard(frame, team, member.SlottableSpecRef);
        if (count >= 2)
        {
            Count = count;
            Show(groupControlsCanvasGroup, true);
        }
        if (countText is not null) countText.text = count.ToString("##0", CultureInfo.InvariantCulture);
    }

    /// <summary>The team's living units built from the card.</summary>
    public static int CountOfCard(Frame frame, in Team team, AssetRefSlottableSpec card)
    {
        ArgumentNullException.ThrowIfNull(frame);
        var count = 0;
        if (!frame.Heap.TryResolve(team.AllUnits, out var units)) return 0;
        foreach (var unit in units)
            if (frame.TryGet<TeamMember>(unit, out var member) && member.SlottableSpecRef.Id == card.Id) count++;
        return count;
    }

    private static void Show(CanvasGroup? group, bool shown)
    {
        if (group is null) return;
        group.alpha = shown ? 1 : 0;
        group.interactable = shown;
        group.blocksRaycasts = shown;
    }
}

/// <summary>
/// Mine gold or crystal for the local player's selected miner: the button of the assignment it does not have is
/// the one to press. Refreshed on every unit command, which has not reached the simulation then, so the buttons
/// show the assignment before the command until the next selection.
/// </summary>
public sealed class MinerControlsPanel : FrameView
{
    public Button? mineGoldButton;
    public Button? mineCrystalButton;
    public UnitCommandEventChannel? onUnitCommandEvent;
    private EntityHandle _entityRef;
    private Action<UnitCommand>? _refresh;

    /// <summary>Listens to every unit command raised on the channel until the panel is destroyed.</summary>
    public void Listen(UnitCommandEventChannel channel)
    {
        ArgumentNullException.ThrowIfNull(channel);
        if (_refresh != null) onUnitCommandEvent?.UnRegister(_refresh);
        onUnitCommandEvent = channel;
        _refresh ??= Refresh;
        channel.Register(_refresh);
    }

    protected override void OnDestroy()
    {
        if (_refresh != null) onUnitCommandEvent?.UnRegister(_refresh);
    }

    public void Setup(EntityHandle entity)
    {
        if (PredictedFrame is not { } frame) return;
        if (!frame.TryGet<MinerBag>(entity, out var bag))
        {
            gameObject.SetActive(false);
            return;
        }
        _entityRef = entity;
        gameObject.SetActive(true);
        if (mineGoldButton is not null) mineGoldButton.interactable = bag.IsAssignedToMana;
        if (mineCrystalButton is not null) mineCrystalButton.interactable = !bag.IsAssignedToMana;
    }

    public void Refresh(UnitCommand command)
    {
        if (_entityRef != EntityHandle.None && gameObject.activeSelf) Setup(_entityRef);
    }
}
