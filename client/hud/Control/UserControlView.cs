using Vallorin.Deterministic;
using Vallorin.Engine;
using Vallorin.Engine.EventSystems;
using Vallorin.Presentation;
using Vallorin.Simulation;

namespace Vallorin.Hud;

/// <summary>A view that follows which unit the local player directly controls; replays and other players' selections pass it by.</summary>
public abstract class UserControlView : FrameView
{
    private DeterministicGame<Frame>? _subscribed;

    public EntityHandle SelectedUnit { get; protected set; }

    protected override void Awake() => Subscribe();

    protected override void Update() => Subscribe();

    private void Subscribe()
    {
        if (FrameView.NewGame(ref _subscribed) is not { } game) return;
        game.Events.Subscribe<EventUnitSelected>(this, HandleUnitSelected);
        game.Events.Subscribe<EventOnGameStart>(this, HandleGameStart);
    }

    public static bool IsSelectionNotForLocalPlayer(EventUnitSelected e)
    {
        ArgumentNullException.ThrowIfNull(e);
        var game = MatchViewContext.Current.Game;
        return game is null || game.Session.Mode == DeterministicGameMode.Replay || !game.PlayerIsLocal(e.Player);
    }

    public void HandleUnitSelected(EventUnitSelected e)
    {
        if (IsSelectionNotForLocalPlayer(e)) return;
        SelectedUnit = e.Unit;
        HandleLocalUnitSelected(e);
    }

    public abstract void HandleGameStart(EventOnGameStart e);

    public abstract void HandleLocalUnitSelected(EventUnitSelected e);
}

/// <summary>The control panel (joystick, attack and ability buttons), shown only while a unit is controlled.</summary>
public sealed class UnitControl : UserControlView
{
    public GameObject? panel;

    protected override void Start() => panel?.SetActive(false);

    public override void HandleGameStart(EventOnGameStart e) => Refresh();

    public override void HandleLocalUnitSelected(EventUnitSelected e) => Refresh();

    private void Refresh()
    {
        panel?.SetActive(false);
        panel?.SetActive(SelectedUnit != EntityHandle.None);
    }

    protected override unsafe void Update()
    {
        base.Update();
        if (PredictedFrame is { } frame && frame.Global->IsGameOver) panel?.SetActive(false);
    }
}

/// <summary>
/// The on-screen joystick: dragging moves the knob, kept within <see cref="maxDistanceFromCenter"/>; only the
/// direction reaches the input, never how far the knob is pushed.
/// </summary>
public sealed class Joystick : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public Engine.UI.RectTransform? joystick;
    public float maxDistanceFromCenter = 50;
    public LocalInput? localInput;

    public bool IsBeingDragged { get; private set; }

    // The poll's answer is found once the interface scene is active.
    protected override void Start()
    {
        var input = localInput ?? FindObjectOfType<LocalInput>();
        if (input != null) input.GetRunDirection += GetRunDirection;
        ResetToMiddle();
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        MoveKnob(eventData.position);
        IsBeingDragged = true;
    }

    public void OnDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        MoveKnob(eventData.position);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        ResetToMiddle();
        IsBeingDragged = false;
    }

    private void MoveKnob(System.Numerics.Vector2 screen)
    {
        if (joystick?.parent is not Engine.UI.RectTransform parent) return;
        if (!Engine.UI.RectTransformUtility.ScreenPointToLocalPointInRectangle(parent, screen, null, out var local)) return;
        // The local point is measured from the ring's pivot, the knob from the ring's middle: a ring pivoted at a
        // corner would otherwise steer only towards the opposite corner.
        joystick.anchoredPosition = Clamp(local - parent.rect.center, maxDistanceFromCenter);
    }

    /// <summary>The point kept within <paramref name="radius"/> of the centre, its direction kept.</summary>
    public static System.Numerics.Vector2 Clamp(System.Numerics.Vector2 local, float radius) =>
        local.Length() > radius ? System.Numerics.Vector2.Normalize(local) * radius : local;

    public void ManualJoystickUpdate(System.Numerics.Vector2 v)
    {
        if (joystick != null) joystick.anchoredPosition = v * maxDistanceFromCenter;
    }

    public void ResetToMiddle()
    {
        if (joystick != null) joystick.anchoredPosition = System.Numerics.Vector2.Zero;
    }

    public FixedVector2 GetRunDirection() => joystick is null ? default : Direction(joystick.anchoredPosition);

    /// <summary>The knob's offset as a unit vector, zero staying zero.</summary>
    public static FixedVector2 Direction(System.Numerics.Vector2 knob)
    {
        if (knob.LengthSquared() <= 0) return default;
        var n = System.Numerics.Vector2.Normalize(knob);
        return new FixedVector2(LocalInput.FromFloat(n.X), LocalInput.FromFloat(n.Y));
    }
}

/// <summary>
/// Steers the joystick along the unit's own motion for a moment after control begins, so taking over a running
/// unit does not stop it dead; touching the joystick, or a unit standing still, ends it at once.
/// </summary>
public sealed class JoystickAutoSteerOnControl : UserControlView
{
    public AnimationCurve? steerFallOffCurve;
    public float autoSteerTime = 2;
    private Joystick? _joystick;
    private float _timeToAutoSteerLeft;

    protected override void Start() => _joystick = GetComponent<Joystick>();

    public override void HandleGameStart(EventOnGameStart e) { }

    public override void HandleLocalUnitSelected(EventUnitSelected e)
    {
        ArgumentNullException.ThrowIfNull(e);
        _timeToAutoSteerLeft = e.Unit == EntityHandle.None ? 0 : autoSteerTime;
    }

    protected override void Update()
    {
        base.Update();
        if (PredictedFrame is not { } frame || SelectedUnit == EntityHandle.None || _timeToAutoSteerLeft <= 0 || _joystick is null) return;
        if (_joystick.IsBeingDragged)
        {
            _timeToAutoSteerLeft = 0;
            return;
        }
        var velocity = frame.TryGet<Movement>(SelectedUnit, out var movement) ? movement.Velocity : default;
        var v = new System.Numerics.Vector2(velocity.X.ToFloat(), velocity.Z.ToFloat());
        var s = steerFallOffCurve?.Evaluate(autoSteerTime - _timeToAutoSteerLeft) ?? 1;
        if (s < 0 || v.Length() < 0.1f)
        {
            _joystick.ManualJoystickUpdate(System.Numerics.Vector2.Zero);
            _timeToAutoSteerLeft = 0;
        }
        else _joystick.ManualJoystickUpdate(s * System.Numerics.Vector2.Normalize(v));
        _timeToAutoSteerLeft -= Time.deltaTime;
    }
}
