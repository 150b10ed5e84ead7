using System.Numerics;
using Vallorin.Deterministic;
using Vallorin.Engine;
using Vallorin.Engine.Audio;
using Vallorin.Engine.EventSystems;
using Vallorin.Engine.UI;
using Vallorin.Framework.DataAssets.EventChannels;
using Vallorin.Presentation;
using Vallorin.Simulation;
using SpellCasterAsset = Vallorin.Hud.Spells.SpellCaster;
using Plane = Vallorin.Engine.Plane;

namespace Vallorin.Hud.Spells
{
    /// <summary>
    /// The targeting of one spell card that needs a position: which card it casts, the channel that starts targeting,
    /// the hint shown meanwhile, the tint of the range indicator and the cast sound. A spell card without one is
    /// activated by its slot at once.
    /// </summary>
    public sealed class SpellCaster : DataAsset
    {
        public const string DefaultCastMessage = "Tap on ground to cast at position";

        public AssetRefSlottableSpec slottableSpecAsset;
        public SpellCasterEventChannel? castEventChannel;
        public string castMessage = DefaultCastMessage;

        /// <summary>The look of the range indicator for this spell; the indicator's default look when absent.</summary>
        public Color? castingRangeMaterial;

        /// <summary>The sound event path of the cast sound; empty for none.</summary>
        public string castSFX = "";

        /// <summary>Starts targeting: raises <see cref="castEventChannel"/> with this asset.</summary>
        public void Cast() => castEventChannel?.Raise(this);

        /// <summary>The caster of a card among the loaded ones, or none: the slot then activates the card at once.</summary>
        public static SpellCaster? For(AssetRefSlottableSpec card)
        {
            if (!card.IsValid || Engine.Engine.CurrentOrNull is null) return null;
            foreach (var caster in FindAll<SpellCaster>())
                if (caster.slottableSpecAsset.Id == card.Id) return caster;
            return null;
        }
    }
}

namespace Vallorin.Hud
{
    public sealed class SpellCasterEventChannel : AbstractEventChannel<SpellCasterAsset>;

    /// <summary>A battlefield position: x along the field and depth.</summary>
    public sealed class FixedVector2EventChannel : AbstractEventChannel<FixedVector2>;

    /// <summary>
    /// Where a cast may go, on the same records the simulation checks: the battlefield's ground as it is drawn, the
    /// map's bounds a position is clamped to, and the furthest x a side may cast at.
    /// </summary>
    public static class CastPosition
    {
        /// <summary>
        /// The ground as the views draw it: depth lifts a point up the screen (<see cref="EntityViewSynchroniser.DepthLift"/>),
        /// so the field is the plane through the origin that holds the x axis and (0, lift, 1).
        /// </summary>
        public static readonly Plane Ground = new(new Vector3(0, 1, -EntityViewSynchroniser.DepthLift), Vector3.Zero);

        /// <summary>The battlefield position (x, depth) under a screen point, or none when the ray misses the ground.</summary>
        public static FixedVector2? FromScreen(Camera camera, Vector2 screen)
        {
            ArgumentNullException.ThrowIfNull(camera);
            var ray = camera.ScreenPointToRay(screen);
            if (!Ground.Raycast(ray, out var enter)) return null;
            var hit = ray.GetPoint(enter);
            if (!float.IsFinite(hit.X) || !float.IsFinite(hit.Z)) return null;
            return new FixedVector2(ToFixed(hit.X), ToFixed(hit.Z));
        }

        /// <summary>The screen point of a battlefield position on the ground.</summary>
        public static Vector2 ToScreen(Camera camera, float x, float depth)
        {
            ArgumentNullException.ThrowIfNull(camera);
            var p = camera.WorldToScreenPoint(new Vector3(x, depth * EntityViewSynchroniser.DepthLift, depth));
            return new Vector2(p.X, p.Y);
        }

        /// <summary>
        /// The position moved inside the map's bounds, so that its encoding in tenths never wraps; unchanged without
        /// a map. Inside the bounds the depth also passes the simulation's depth check.
        /// </summary>
        public static FixedVector2 ClampToBattlefield(BattleMap? map, FixedVector2 position)
        {
            if (map is null) return position;
            var b = map.Bounds;
            return new FixedVector2(FixedMath.Clamp(position.X, b.MinX, b.MaxX), FixedMath.Clamp(position.Y, b.MinY, b.MaxY));
        }

        /// <summary>
        /// The furthest x toward the enemy that the side may cast at: the side's vision pushed by the fog offset, but
        /// no nearer the enemy base than the least offset from it; with two teams on the side the last one decides.
        /// Casts must stay strictly short of it. None for a side without a team.
        /// </summary>
        public static float? RangeLimitX(Frame frame, Side side)
        {
            ArgumentNullException.ThrowIfNull(frame);
            var config = frame.SimulationConfig;
            float? limit = null;
            var teams = frame.Filter<Team>();
            while (teams.Next(out _, out var team))
            {
                if (team.Side != side) continue;
                float d = team.DirectionInt();
                var fog = team.VisionCutoff.ToFloat() + (config.CastFogOffset.ToFloat() * d);
                var baseLimit = SpellSpec.EnemyTeamBasePosition(frame, team).X.ToFloat() - (config.CastMinOffsetFromBase.ToFloat() * d);
                limit = fog * d > baseLimit * d ? baseLimit : fog;
            }
            return limit;
        }

        /// <summary>The side's direction toward the enemy: +1 for the left side, -1 otherwise.</summary>
        public static int Direction(Side side) => side == Side.Left ? 1 : -1;

        internal static Fixed ToFixed(float value) =>
            float.IsFinite(value) ? Fixed.FromRaw((long)Math.Round(value * (double)Fixed.OneRaw)) : Fixed.Zero;
    }

    /// <summary>
    /// Two-click casting: a spell slot starts targeting (the panel shows and the cast sound is armed), a click on the
    /// casting area gives the position, and the cast goes as one activate command through the user-command latch.
    /// Cancelling (the panel's control, Escape, the right button) and a completed cast both end targeting everywhere.
    /// </summary>
    public sealed class SpellCastingManager : FrameView
    {
        public GameObject? panel;
        private Canvas? _canvas;
        private SpellCasterAsset? _currentSpellCaster;
        public SpellCasterEventChannel? castSpellEventChannel;
        public VoidEventChannel? cancelCastEventChannel;
        public FixedVector2EventChannel? castAtBattleFieldPositionEventChannel;
        public UserCommandDataEventChannel? castSlotWithCommandData;

        /// <summary>The activate-slot command; the match's configured one when not set.</summary>
        public AssetRefUserCommandSpec activateCommand;

        /// <summary>Plays the cast sound; its object is active only while a spell with a sound is targeted.</summary>
        public AudioEventEmitter? soundEmitter;

        /// <summary>Shows the spell's name and hint while targeting.</summary>
        public Text? messageText;

        private Action<SpellCasterAsset>? _begin;
        private Action? _finish;
        private Action<FixedVector2>? _castAt;

        public SpellCasterAsset? CurrentSpellCaster => _currentSpellCaster;

        public bool IsTargeting => _currentSpellCaster is not null;

        protected override void Start()
        {
            _canvas = GetComponent<Canvas>();
            Visibility(false);
            _begin = BeginCast;
            _finish = FinishCasting;
            _castAt = CastAtBattlefieldPosition;
            castSpellEventChannel?.Register(_begin);
            cancelCastEventChannel?.Register(_finish);
            castAtBattleFieldPositionEventChannel?.Register(_castAt);
        }

        protected override void OnDestroy()
        {
            if (_begin != null) castSpellEventChannel?.UnRegister(_begin);
            if (_finish != null) cancelCastEventChannel?.UnRegister(_finish);
            if (_castAt != null) castAtBattleFieldPositionEventChannel?.UnRegister(_castAt);
        }

        // Escape and the right button are the desktop's cancel; the press that cancels does nothing else here. A
        // decided match ends targeting too, so the panel does not stay over the result.
        protected override unsafe void Update()
        {
            if (!IsTargeting) return;
            var over = PredictedFrame is { } frame && frame.Global->IsGameOver;
            if (over || Engine.Input.GetKeyDown(KeyCode.Escape) || Engine.Input.GetMouseButtonDown(1)) cancelCastEventChannel?.Raise();
        }

        public void BeginCast(SpellCasterAsset? caster)
        {
            if (caster is null) return;
            _currentSpellCaster = caster;
            if (soundEmitter is not null)
            {
                if (caster.castSFX.Length == 0)
                {
                    soundEmitter.gameObject.SetActive(false);
                }
                else
                {
                    soundEmitter.eventPath = caster.castSFX;
                    soundEmitter.gameObject.SetActive(true);
                }
            }
            if (messageText is not null)
            {
                var name = PredictedFrame?.FindAsset<SlottableSpec>(caster.slottableSpecAsset.Id)?.Name;
                messageText.text = name is { Length: > 0 } ? $"{name}: {caster.castMessage}" : caster.castMessage;
            }
            Visibility(true);
        }

        /// <summary>Only hides the panel; targeting goes on until it is cancelled or a position comes.</summary>
        public void Cast(FixedVector2 position) => Visibility(false);

        public void CastAtBattlefieldPosition(FixedVector2 position)
        {
            if (_currentSpellCaster is not { } caster) return;
            var activate = activateCommand.IsValid ? activateCommand : PredictedFrame?.SimulationConfig.UserCommands.ActivateSlot ?? default;
            castSlotWithCommandData?.Raise(new UserCommandData(activate, caster.slottableSpecAsset, position));
            cancelCastEventChannel?.Raise();
        }

        public void FinishCasting()
        {
            Visibility(false);
            _currentSpellCaster = null;
        }

        private void Visibility(bool shown)
        {
            panel?.SetActive(shown);
            if (_canvas is not null) _canvas.enabled = shown;
        }
    }

    /// <summary>
    /// The casting area: a left click on it becomes the battlefield position under the pointer. It lies over the part
    /// of the field the team may cast at, so its middle is always a valid target.
    /// </summary>
    public sealed class CastingAreaInput : Behaviour, IPointerClickHandler
    {
        public FixedVector2EventChannel? onCastWithBattlefieldCoordinateEventChannel;

        /// <summary>The range the area stops at; without one, or while it shows no limit, the area spans the field.</summary>
        public CastingRange? range;

        private Camera? _camera;

        protected override void Start() => _camera = Camera.main;

        public void OnPointerClick(PointerEventData eventData)
        {
            ArgumentNullException.ThrowIfNull(eventData);
            if (eventData.button != MouseButton.Left) return;
            if (MainCamera() is not { } camera || CastPosition.FromScreen(camera, eventData.position) is not { } position) return;
            onCastWithBattlefieldCoordinateEventChannel?.Raise(position);
        }

        // The map scene's camera goes with its scene (a rewind makes a new one).
        private Camera? MainCamera()
        {
            if (_camera is null || _camera.IsDestroyed || !_camera.isActiveAndEnabled) _camera = Camera.main;
            return _camera;
        }

        /// <summary>Fits the area to the field on screen, from the team's own edge up to the range limit.</summary>
        protected override void Update()
        {
            if (transform is not RectTransform rect || MainCamera() is not { } camera || FrameView.Predicted?.Map is not { } map) return;
            var canvas = gameObject.GetComponentInParent<Canvas>()?.rootCanvas;
            var scale = canvas?.scaleFactor ?? 1;
            var b = map.Bounds;
            var lo = b.MinX.ToFloat();
            var hi = b.MaxX.ToFloat();
            if (range is { ShownLimitX: { } limit })
            {
                if (range.LimitSide == Side.Left) hi = Math.Min(hi, limit);
                else lo = Math.Max(lo, limit);
            }
            var a = CastPosition.ToScreen(camera, lo, b.MinY.ToFloat());
            var c = CastPosition.ToScreen(camera, hi, b.MaxY.ToFloat());
            var width = camera.pixelWidth;
            var min = new Vector2(Math.Clamp(Math.Min(a.X, c.X), 0, width), Math.Min(a.Y, c.Y));
            var max = new Vector2(Math.Clamp(Math.Max(a.X, c.X), 0, width), Math.Max(a.Y, c.Y));
            rect.anchorMin = rect.anchorMax = rect.pivot = Vector2.Zero;
            rect.anchoredPosition = min / scale;
            rect.sizeDelta = Vector2.Max(Vector2.Zero, max - min) / scale;
        }
    }

    /// <summary>
    /// The casting-range indicator: while a spell that asks for it is targeted, a line on the field at the furthest x
    /// the local side may cast at, the art facing the enemy. A spectator never sees it.
    /// </summary>
    public sealed class CastingRange : SideView
    {
        public readonly List<GameObject> indicators = [];
        public SpellCasterEventChannel? castSpellEventChannel;
        public VoidEventChannel? cancelCastEventChannel;
        public Color defaultMaterial = new(1f, 0.86f, 0.35f, 0.95f);

        /// <summary>The graphic whose colour shows the range.</summary>
        public Graphic? mainCastingRenderer;

        /// <summary>The casting area, tinted with the indicator's look.</summary>
        public Graphic? castingAreaRenderer;

        private Action<SpellCasterAsset>? _begin;
        private Action? _end;
        private bool _updating;

        /// <summary>The limit the indicator shows now, or none while it is hidden.</summary>
        public float? ShownLimitX { get; private set; }

        /// <summary>The side the shown limit is for.</summary>
        public Side LimitSide { get; private set; }

        protected override void Start()
        {
            _begin = BeginCast;
            _end = EndCast;
            castSpellEventChannel?.Register(_begin);
            cancelCastEventChannel?.Register(_end);
            _updating = false;
            ShowIndicators(false);
        }

        protected override void OnDestroy()
        {
            if (_begin != null) castSpellEventChannel?.UnRegister(_begin);
            if (_end != null) cancelCastEventChannel?.UnRegister(_end);
        }

        /// <summary>The indicator art faces the enemy: mirrored for the left side.</summary>
        public override void UpdateWithSideSet()
        {
            var flip = PlayersTeamData.Side == Side.Left ? -1 : 1;
            foreach (var indicator in indicators) indicator.transform.localScale = new Vector3(flip, 1, 1);
        }

        public void BeginCast(SpellCasterAsset caster)
        {
            ArgumentNullException.ThrowIfNull(caster);
            if (PlayersTeamData.Side == Side.Spectator || PredictedFrame is not { } frame) return;
            var card = frame.FindAsset<SlottableSpec>(caster.slottableSpecAsset.Id);
            if (card is null || frame.FindAsset<SpellSpec>(card.RefSpellSpec.Id) is not { HasCastingRangeIndicator: true }) return;
            ShowIndicators(true);
            _updating = true;
            var look = caster.castingRangeMaterial ?? defaultMaterial;
            if (mainCastingRenderer is not null) mainCastingRenderer.color = look;
            if (castingAreaRenderer is not null) castingAreaRenderer.color = look with { a = 0.22f };
            Place();
        }

        public void EndCast()
        {
            if (PlayersTeamData.Side == Side.Spectator) return;
            _updating = false;
            ShowIndicators(false);
        }

        protected override void Update()
        {
            base.Update();
            if (_updating) Place();
        }

        /// <summary>Moves the indicator to the local side's limit on the predicted frame, on screen.</summary>
        private void Place()
        {
            if (PredictedFrame is not { } frame) return;
            var side = PlayersTeamData.Side;
            if (CastPosition.RangeLimitX(frame, side) is not { } limit) return;
            ShownLimitX = limit;
            LimitSide = side;
            if (Camera.main is not { } camera || frame.Map is not { } map) return;
            var canvas = gameObject.GetComponentInParent<Canvas>()?.rootCanvas;
            var scale = canvas?.scaleFactor ?? 1;
            var low = CastPosition.ToScreen(camera, limit, map.Bounds.MinY.ToFloat());
            var high = CastPosition.ToScreen(camera, limit, map.Bounds.MaxY.ToFloat());
            foreach (var indicator in indicators)
            {
                if (indicator.transform is not RectTransform rect) continue;
                rect.anchorMin = rect.anchorMax = Vector2.Zero;
                rect.pivot = new Vector2(0.5f, 0);
                rect.anchoredPosition = new Vector2(low.X, low.Y - 24) / scale;
                rect.sizeDelta = rect.sizeDelta with { Y = (high.Y - low.Y + 48) / scale };
            }
        }

        private void ShowIndicators(bool shown)
        {
            if (!shown) ShownLimitX = null;
            foreach (var indicator in indicators) indicator.SetActive(shown);
        }
    }
}
