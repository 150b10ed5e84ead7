using System.Numerics;
using Vallorin.Deterministic;
using Vallorin.Engine;
using Vallorin.Engine.Skeleton;
using Vallorin.Simulation;

namespace Vallorin.Presentation;

/// <summary>
/// The central capture tower: its state machine follows the capture (the keep rises smoothly with the progress,
/// stands when captured and opens to release units), its rise and fall sounds and the crack round it follow its
/// movement, dust rises while it moves, and its top shows whether the local side, the other side or nobody holds it.
/// </summary>
public sealed class CapturePointView : ComponentView
{
    public const string TowerRiseRatio = "towerRiseRatio";
    public const string IsCaptured = "isCaptured";
    public const string Spawn = "spawn";
    public const string IsActivated = "isActivated";
    public const string SpawnToStayOpen = "spawnToStayOpen";

    public string topFriendlyAttachment = StructureArt.TopFriendly;
    public string topEnemyAttachment = StructureArt.TopEnemy;
    public string topNoAttachment = StructureArt.TopNone;

    public SkeletonComponent? skeletonStateMachine;
    public ParticleSystem? dust;
    public GameObject? fallSound;
    public GameObject? riseSound;
    public CapturePointGroundCrack? groundCrack;

    private PlayersTeamData _playersTeamData = null!;
    private DeterministicGame<Frame>? _subscribed;
    private bool _started;
    private string? _lastState;

    /// <summary>The rise ratio of the last late frame.</summary>
    public float RiseRatio { get; private set; }

    protected override void Awake()
    {
        _playersTeamData = PlayersTeamData.Instance;
        base.Awake();
    }

    /// <summary>Hides both sound objects; the builder calls it once they are made.</summary>
    public void HideSounds()
    {
        fallSound?.SetActive(false);
        riseSound?.SetActive(false);
    }

    protected override void LateUpdate()
    {
        if (FrameView.NewGame(ref _subscribed) is { } game) game.Events.Subscribe<EventSpawnAtCapturePoint>(this, SpawnAtCapturePoint);
        TowerUpdate();
        if (_started) return;
        _started = true;
        dust?.Stop(true, ParticleSystemStopBehavior.StopEmitting);
    }

    public void SpawnAtCapturePoint(EventSpawnAtCapturePoint ev)
    {
        ArgumentNullException.ThrowIfNull(ev);
        if (skeletonStateMachine?.stateMachine is not { } animator) return;
        animator.SetBool(SpawnToStayOpen, ev.shouldStayInOpenedSpawningAnimationState);
        animator.SetTrigger(Spawn);
    }

    /// <summary>Seconds held ÷ the whole seconds a capture takes; 0 when a capture takes no time.</summary>
    public static float RiseRatioOf(Fixed secondsHeldFor, int secondsToCapture) =>
        secondsToCapture == 0 ? 0 : (secondsHeldFor / secondsToCapture).ToFloat();

    private void TowerUpdate()
    {
        if (PredictedFrame is not { } frame || !frame.TryGet<CapturePoint>(EntityRef, out var point)) return;
        var secondsToCapture = frame.FindAsset(frame.SimulationConfig.CapturePointSpecRef)?.SecondsToCapture ?? 0;
        var r = RiseRatioOf(point.SecondsHeldFor, secondsToCapture);
        RiseRatio = r;
        var animator = skeletonStateMachine?.stateMachine;
        if (animator != null)
        {
            animator.SetFloat(TowerRiseRatio, r);
            animator.SetBool(IsCaptured, point.IsCaptured);
            animator.SetBool(IsActivated, point.IsActivated);
        }

        switch (point.Movement)
        {
            case CapturePointMovement.None:
                HideSounds();
                break;
            case CapturePointMovement.Rising:
                riseSound?.SetActive(true);
                fallSound?.SetActive(false);
                if (groundCrack != null && groundCrack.crackState != CapturePointGroundCrack.CrackState.Growing) groundCrack.SetCrackState(CapturePointGroundCrack.CrackState.Growing);
                break;
            case CapturePointMovement.Falling:
                riseSound?.SetActive(false);
                fallSound?.SetActive(true);
                if (groundCrack != null && groundCrack.crackState != CapturePointGroundCrack.CrackState.Shrinking) groundCrack.SetCrackState(CapturePointGroundCrack.CrackState.Shrinking);
                break;
        }

        if (animator?.runtimeAnimatorController != null)
        {
            var state = animator.GetCurrentAnimatorStateInfo(0);
            // A captured tower losing its hold enters the rise at the top, not the bottom, and sinks from there.
            if (state.IsName(StructureArt.TowerRise) && _lastState is StructureArt.TowerCaptured or StructureArt.TowerSpawn or StructureArt.TowerSpawnOpen)
            {
                animator.Play(StructureArt.TowerRise, 0, 1);
                state = animator.GetCurrentAnimatorStateInfo(0);
            }
            _lastState = state.name;
            if (state.IsName(StructureArt.TowerRise) && r > 0.01f && !point.IsCaptured)
                animator.Play(StructureArt.TowerRise, 0, float.Lerp(state.normalizedTime, r, Math.Clamp(Time.deltaTime, 0, 1)));
        }

        if (dust != null)
        {
            var moving = r != 0 && r != 1;
            if (moving && !dust.isPlaying) dust.Play(true);
            else if (!moving && dust.isPlaying) dust.Stop(true, ParticleSystemStopBehavior.StopEmitting);
        }

        if (skeletonStateMachine is { IsValid: true } skeleton)
        {
            var local = _playersTeamData.Side;
            if (point.SecondsHeldFor <= Fixed.Zero)
            {
                skeleton.Skeleton.SetAttachment("Top", topNoAttachment);
                groundCrack?.SetOwner(CapturePointGroundCrack.CaptureOwner.Neutral);
            }
            else
            {
                var ours = HeldByLocalSide(local, point.SideThatIsHolding);
                skeleton.Skeleton.SetAttachment("Top", ours ? topFriendlyAttachment : topEnemyAttachment);
                groundCrack?.SetOwner(ours ? CapturePointGroundCrack.CaptureOwner.AllyOwned : CapturePointGroundCrack.CaptureOwner.EnemyOwned);
            }
            skeleton.Skeleton.SetAttachment("Left-Top", point.IsActivated ? "Left-Top-Blue" : "Left-Top");
            skeleton.Skeleton.SetAttachment("Right-Top", point.IsActivated ? "Right-Top-Blue" : "Right-Top");
        }
    }

    /// <summary>Whether the holder is the local side (a spectator holds nothing, so it sees every holder as the other side).</summary>
    public static bool HeldByLocalSide(Side local, Side holding) => local == holding;

    /// <summary>The tower's state machine: down, rising with the capture (moved by the view), captured, and opening to release units.</summary>
    public static AnimatorController Controller()
    {
        var c = new AnimatorController("capture-tower") { DefaultState = StructureArt.TowerDown };
        c.States.Add(new AnimatorState(StructureArt.TowerDown));
        // The view sets the rise's time from the capture; the machine's own clock must not move it.
        c.States.Add(new AnimatorState(StructureArt.TowerRise) { Loop = false, Speed = 0 });
        c.States.Add(new AnimatorState(StructureArt.TowerCaptured));
        c.States.Add(new AnimatorState(StructureArt.TowerSpawn) { Loop = false });
        c.States.Add(new AnimatorState(StructureArt.TowerSpawnOpen));
        c.Transitions.Add(new AnimatorTransition(null, StructureArt.TowerSpawn) { Conditions = [new(Spawn, AnimatorConditionMode.If)] });
        c.Transitions.Add(new AnimatorTransition(StructureArt.TowerDown, StructureArt.TowerRise) { Conditions = [new(TowerRiseRatio, AnimatorConditionMode.Greater, 0.01f)] });
        c.Transitions.Add(new AnimatorTransition(StructureArt.TowerRise, StructureArt.TowerCaptured) { Conditions = [new(IsCaptured, AnimatorConditionMode.If)] });
        c.Transitions.Add(new AnimatorTransition(StructureArt.TowerRise, StructureArt.TowerDown)
        {
            Conditions = [new(TowerRiseRatio, AnimatorConditionMode.Less, 0.01f), new(IsCaptured, AnimatorConditionMode.IfNot)],
        });
        c.Transitions.Add(new AnimatorTransition(StructureArt.TowerCaptured, StructureArt.TowerRise) { Conditions = [new(IsCaptured, AnimatorConditionMode.IfNot)] });
        c.Transitions.Add(new AnimatorTransition(StructureArt.TowerSpawn, StructureArt.TowerSpawnOpen) { ExitTime = 1, Conditions = [new(SpawnToStayOpen, AnimatorConditionMode.If)] });
        c.Transitions.Add(new AnimatorTransition(StructureArt.TowerSpawn, StructureArt.TowerCaptured) { ExitTime = 1 });
        c.Transitions.Add(new AnimatorTransition(StructureArt.TowerSpawnOpen, StructureArt.TowerCaptured) { Conditions = [new(SpawnToStayOpen, AnimatorConditionMode.IfNot)] });
        return c;
    }
}

/// <summary>
/// The glowing crack in the ground round the capture tower: it opens from its least to its largest size while the
/// tower rises (by default only once) and closes while it falls unless it opens only once; its glow takes the
/// holder's colour when <see cref="changeColors"/> is on.
/// </summary>
public sealed class CapturePointGroundCrack : Behaviour
{
    public enum CrackState { Growing = 0, Idle = 1, Shrinking = 2 }

    public enum CaptureOwner { AllyOwned = 0, EnemyOwned = 1, Neutral = 2 }

    public GameObject? groundCrack;
    public SkeletonComponent? crackDepth;
    public float growthSpeed = 0.5f;
    public float minSize = 0.1f;
    public float maxSize = 0.6f;
    public bool onlyExpandOnce = true;
    public bool isExpanded;
    public Color allyGround = TeamMaterials.Friendly.Tint;
    public Color enemyGround = TeamMaterials.Enemy.Tint;
    public ParticleSystem? glowRays;
    public Color allyColor = TeamMaterials.Friendly.Tint;
    public Color enemyColor = TeamMaterials.Enemy.Tint;
    public Color neutralColor = Color.white;
    public bool changeColors;
    public CrackState crackState = CrackState.Idle;
    public CaptureOwner captureOwner = CaptureOwner.Neutral;

    protected override void Start()
    {
        if (groundCrack != null) groundCrack.transform.localScale = new Vector3(minSize);
    }

    public void SetCrackState(CrackState state) => crackState = state;

    /// <summary>The rays take the holder's colour; the crack's depth keeps the last side's colour once the tower is nobody's.</summary>
    public void SetOwner(CaptureOwner owner)
    {
        if (captureOwner == owner) return;
        captureOwner = owner;
        if (!changeColors) return;
        var rays = owner switch { CaptureOwner.AllyOwned => allyColor, CaptureOwner.EnemyOwned => enemyColor, _ => neutralColor };
        if (glowRays != null) glowRays.startColor = glowRays.startColor with { color = rays };
        if (owner == CaptureOwner.Neutral || crackDepth is not { } depth) return;
        depth.color = owner == CaptureOwner.AllyOwned ? allyGround : enemyGround;
    }

    protected override void Update() => Step(Time.deltaTime);

    /// <summary>One rendered frame of <paramref name="deltaTime"/> seconds.</summary>
    public void Step(float deltaTime)
    {
        if (groundCrack is null) return;
        var size = groundCrack.transform.localScale.X;
        if (crackState == CrackState.Growing && !isExpanded)
        {
            size += growthSpeed * deltaTime;
            if (size >= maxSize)
            {
                size = maxSize;
                isExpanded = true;
                crackState = CrackState.Idle;
            }
        }
        else if (crackState == CrackState.Shrinking && !onlyExpandOnce)
        {
            size -= growthSpeed * deltaTime;
            if (size <= minSize)
            {
                size = minSize;
                isExpanded = false;
                crackState = CrackState.Idle;
            }
        }
        groundCrack.transform.localScale = new Vector3(size);
    }
}
