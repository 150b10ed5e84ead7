using System.Numerics;
using Vallorin.Deterministic;
using Vallorin.Engine;
using Vallorin.Engine.EventSystems;
using Vallorin.Framework.DataAssets.EventChannels;
using Vallorin.Presentation;
using Vallorin.Simulation;

namespace Vallorin.Hud;

/// <summary>
/// The surface behind the match interface that takes what no control takes. A left drag on it aims the unit the
/// player controls: the drag's offset over the screen width, scaled, at most 1; lifting the mouse counts as "aim
/// released" for a moment. A click that is not the end of a drag is passed on to what lies under it: a UI element
/// first, else the nearest scene object with a click handler. Screen points are the engine's, origin bottom left.
/// </summary>
public sealed class DirectionalAimingInput : Behaviour, IDragHandler, IBeginDragHandler, IEndDragHandler, IPointerClickHandler, IScrollHandler
{
    /// <summary>The battlefield view: a drag while no unit is controlled swipes it instead of aiming.</summary>
    public ScrollCanvas? battlefield;
    private bool _swiping;

    public float aimDragLengthScalingFactor = 1;
    public float aimReleaseTimeFrame = 0.5f;
    public VoidEventChannel? eventThatClosesInfoBoxes;

    private Vector2 _currentAim;
    private float _lastAimRelease = float.NegativeInfinity;
    private readonly List<RaycastResult> _results = [];
    private int _dragging;

    /// <summary>Appends the aim and the aim release to the poll's delegates.</summary>
    public void Bind(LocalInput? local)
    {
        if (local is null) return;
        local.GetAimVector += CurrentAim;
        local.GetAimReleased += AimReleased;
    }

    /// <summary>The aim in the simulation's numbers; zero while not dragging.</summary>
    public FixedVector2 CurrentAim() => new(CastPosition.ToFixed(_currentAim.X), CastPosition.ToFixed(_currentAim.Y));

    public Vector2 Aim => _currentAim;

    /// <summary>True until the release time frame has passed since the last drag ended (strictly less).</summary>
    public bool AimReleased() => Time.time - _lastAimRelease < aimReleaseTimeFrame;

    public void OnBeginDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (eventData.button != MouseButton.Left) return;
        _dragging++;
        _currentAim = Vector2.Zero;
        _swiping = battlefield != null && battlefield.BeginSwipe(eventData);
    }

    public void OnDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (eventData.button != MouseButton.Left) return;
        if (_swiping)
        {
            battlefield?.Swipe(eventData);
            return;
        }
        _currentAim = AimOf(eventData.position - eventData.pressPosition, Engine.Engine.Current.Backend.Window.Width, aimDragLengthScalingFactor);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (eventData.button != MouseButton.Left) return;
        _dragging = Math.Max(0, _dragging - 1);
        _currentAim = Vector2.Zero;
        if (_swiping)
        {
            // A swipe is no shot: the aim is not released by it.
            _swiping = false;
            battlefield?.EndSwipe(eventData);
            return;
        }
        _lastAimRelease = Time.time;
    }

    public void OnScroll(PointerEventData eventData) => battlefield?.Wheel(eventData);

    /// <summary>A drag offset as an aim: both axes over the screen width, times the factor, at most length 1.</summary>
    public static Vector2 AimOf(Vector2 offset, float screenWidth, float factor)
    {
        if (screenWidth <= 0) return Vector2.Zero;
        var aim = offset / screenWidth * factor;
        var length = aim.Length();
        if (!float.IsFinite(length)) return Vector2.Zero;
        return length > 1 ? aim / length : aim;
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        // A tap is the left button's; the right one cancels targeting and taps nothing.
        if (eventData.button != MouseButton.Left) return;
        eventThatClosesInfoBoxes?.Raise();
        // The end of a drag, or a tap while another pointer aims, is no tap.
        if (eventData.dragging || _dragging > 0)
        {
            eventData.Use();
            return;
        }
        Engine.Engine.Current.Events.RaycastAll(eventData, _results);
        // Stable: equal depths keep the event system's topmost-first order.
        var ordered = _results.Select((r, i) => (r, i)).OrderByDescending(x => x.r.depth).ThenBy(x => x.i).Select(x => x.r).ToArray();
        foreach (var result in ordered)
        {
            if (ReferenceEquals(result.gameObject, gameObject) || eventData.used) continue;
            eventData.pointerCurrentRaycast = result;
            ExecuteEvents.ExecuteHierarchy(result.gameObject, eventData, ExecuteEvents.pointerClickHandler);
            return;
        }
        if (Camera.main is not { } camera) return;
        foreach (var hit in Physics.RaycastAll(camera.ScreenPointToRay(eventData.position)))
        {
            var target = hit.collider.gameObject;
            if (!ExecuteEvents.CanHandleEvent<IPointerClickHandler>(target)) continue;
            eventData.pointerCurrentRaycast = new RaycastResult
            {
                gameObject = target,
                worldPosition = hit.point,
                screenPosition = eventData.position,
                distance = hit.distance,
            };
            ExecuteEvents.Execute(target, eventData, ExecuteEvents.pointerClickHandler);
            return;
        }
    }
}

/// <summary>
/// The dotted arc of the next shot of the unit the local player controls, while it draws its bow: from the aim the
/// simulation keeps for it, blended towards the present, the dots moving along the arc; dots below the ground are
/// hidden. A ground marker under the unit grows with the draw power.
/// </summary>
public sealed class ProjectileAimingLine : FrameView
{
    public int numberOfPredictionsIntoFuture = 10;
    public float timeBetweenPredictions = 0.1f;
    public float dotScale = 0.1f;
    public int numberOfPredictionsToSkipAtStartOfLine = 1;

    /// <summary>Dot opacity over the arc's share of flight time.</summary>
    public Func<float, float> dotFadeCurve = t => 1 - (0.7f * t);

    public Sprite? dotSprite;
    public readonly List<SpriteRenderer> dots = [];
    public GameObject? aimingArrow;
    public readonly List<SpriteRenderer> aimArrowSpriteRenderers = [];

    /// <summary>Marker height over the draw power.</summary>
    public Func<float, float> aimArrowHeightCurve = power => 0.15f + (0.85f * power);

    /// <summary>The vertical gravity the arc is drawn with: the one the simulation's arrows fall with.</summary>
    public float gravity = -10;

    private EntityHandle _selectedEntity = EntityHandle.None;
    private DeterministicGame<Frame>? _subscribed;

    public EntityHandle SelectedEntity => _selectedEntity;

    protected override void Start()
    {
        dotSprite ??= DotSprite();
        for (var i = 0; i < numberOfPredictionsIntoFuture; i++)
        {
            var dot = new GameObject("Dot");
            dot.transform.SetParent(transform);
            dot.transform.localScale = new Vector3(dotScale);
            var renderer = dot.AddComponent<SpriteRenderer>();
            renderer.sprite = dotSprite;
            renderer.sortingOrder = 2;
            dots.Add(renderer);
        }
        aimingArrow?.SetActive(false);
        DisableAiming();
    }

    public void HandleUnitSelected(EventUnitSelected ev)
    {
        ArgumentNullException.ThrowIfNull(ev);
        if (MatchViewContext.Current.Game is not { } game || !game.PlayerIsLocal(ev.Player)) return;
        _selectedEntity = ev.Unit;
        Refresh();
    }

    protected override void Update()
    {
        // The subscription follows the running match; a new match (a rewind) starts without a selection.
        if (MatchViewContext.Current.Game is DeterministicGame<Frame> game && !ReferenceEquals(game, _subscribed))
        {
            _subscribed = game;
            _selectedEntity = EntityHandle.None;
            game.Events.Subscribe<EventUnitSelected>(this, HandleUnitSelected);
        }
        Refresh();
    }

    /// <summary>Whether the arc shows for a bow: drawing (power not 0) and the shot not yet away.</summary>
    public static bool ShowsLine(in RangedAttack attack) => attack.CurrentPower != Fixed.Zero && !attack.Released;

    /// <summary>
    /// The dots' positions (x, height, depth) and whether each shows (at or above the ground), for a start, a launch
    /// velocity and the engine time's fraction that moves the dots along.
    /// </summary>
    public static (Vector3 Position, bool Shown, float Share)[] Dots(Vector3 start, Vector2 velocity, float gravity, float timeFraction,
        int count, float spacing, int skip)
    {
        var result = new (Vector3, bool, float)[Math.Max(0, count)];
        for (var i = 0; i < result.Length; i++)
        {
            var t = spacing * (timeFraction + i + skip);
            var p = new Vector3(start.X + (velocity.X * t), start.Y + (velocity.Y * t) + (0.5f * gravity * t * t), start.Z);
            result[i] = (p, p.Y >= 0, spacing * count > 0 ? t / (spacing * count) : 0);
        }
        return result;
    }

    private void Refresh()
    {
        if (PredictedFrame is not { } frame) return;
        if (_selectedEntity == EntityHandle.None || !frame.TryGet<RangedAttack>(_selectedEntity, out var attack)
            || !frame.TryGet<EntityTransform>(_selectedEntity, out var transformNow))
        {
            DisableAiming();
            return;
        }
        if (!ShowsLine(attack))
        {
            DisableAiming();
            return;
        }
        var f = (float)MatchViewContext.Current.InterpolationFactor;
        var previous = PredictedPreviousFrame;
        var angle = attack.CurrentAimAngle;
        var power = attack.CurrentPower.ToFloat();
        var position = transformNow.Position;
        if (previous is not null && previous.TryGet<RangedAttack>(_selectedEntity, out var before) && previous.TryGet<EntityTransform>(_selectedEntity, out var was))
        {
            angle = Fixed.FromRaw((long)Math.Round(before.CurrentAimAngle.RawValue + ((attack.CurrentAimAngle.RawValue - before.CurrentAimAngle.RawValue) * (double)f)));
            power = float.Lerp(before.CurrentPower.ToFloat(), power, f);
            position = new FixedVector3(Lerp(was.Position.X, position.X, f), Lerp(was.Position.Y, position.Y, f), Lerp(was.Position.Z, position.Z, f));
        }
        var start = new Vector3(position.X.ToFloat() + attack.ProjectileSpawnOffset.X.ToFloat(), position.Y.ToFloat() + attack.ProjectileSpawnOffset.Y.ToFloat(), position.Z.ToFloat());
        var speed = attack.LaunchSpeed.ToFloat() * power;
        var k = attack.ArrowLaunchDirection == Direction.Right ? 1 : -1;
        var velocity = new Vector2(speed * FixedMath.Cos(angle).ToFloat() * k, speed * FixedMath.Sin(angle).ToFloat());
        var fraction = Time.time - MathF.Floor(Time.time);
        var placed = Dots(start, velocity, gravity, fraction, dots.Count, timeBetweenPredictions, numberOfPredictionsToSkipAtStartOfLine);
        for (var i = 0; i < dots.Count; i++)
        {
            var (p, shown, share) = placed[i];
            var dot = dots[i];
            dot.gameObject.SetActive(shown);
            if (!shown) continue;
            dot.transform.position = EntityViewSynchroniser.ToWorld(new FixedVector3(CastPosition.ToFixed(p.X), CastPosition.ToFixed(p.Y), CastPosition.ToFixed(p.Z))) + new Vector3(0, 0, -1);
            dot.color = Color.white.WithAlpha(float.Lerp(0, 1, Math.Clamp(dotFadeCurve(share), 0, 1)));
        }
        if (aimingArrow is not null)
        {
            aimingArrow.SetActive(position.Y > Fixed.Zero);
            aimingArrow.transform.localScale = new Vector3(k, 1, 1);
            aimingArrow.transform.position = EntityViewSynchroniser.ToWorld(new FixedVector3(position.X, Fixed.Zero, position.Z));
            foreach (var sprite in aimArrowSpriteRenderers) sprite.size = sprite.size with { Y = aimArrowHeightCurve(attack.CurrentPower.ToFloat()) };
        }
    }

    private static Fixed Lerp(Fixed a, Fixed b, float t) => Fixed.FromRaw((long)Math.Round(a.RawValue + ((b.RawValue - a.RawValue) * (double)t)));

    public void DisableAiming()
    {
        foreach (var dot in dots) dot.gameObject.SetActive(false);
        aimingArrow?.SetActive(false);
    }

    public int ShownDots => dots.Count(d => d.gameObject.activeSelf);

    /// <summary>A soft white disc, the dot of the arc.</summary>
    private static Sprite DotSprite()
    {
        const int size = 32;
        var texture = new Texture2D(size, size, "AimDot");
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(size / 2f));
                texture.SetPixel(x, y, Color.white.WithAlpha(Math.Clamp((size / 2f) - d, 0, 1)));
            }
        }
        texture.Apply();
        // Ten pixels a unit: at the default dot scale a dot is a third of a unit across.
        return Sprite.Create(texture, new Rect(0, 0, size, size), new Vector2(0.5f, 0.5f), 10);
    }
}
