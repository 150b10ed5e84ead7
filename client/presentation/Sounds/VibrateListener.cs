using System.Numerics;
using Vallorin.Deterministic;
using Vallorin.Engine.Cameras;
using Vallorin.Simulation;

namespace Vallorin.Presentation.Sounds;

/// <summary>The device's one-shot vibration; a desktop has none.</summary>
public interface IDeviceVibration
{
    void Vibrate(int milliseconds);
}

/// <summary>The desktop's vibration: nothing.</summary>
public sealed class NoDeviceVibration : IDeviceVibration
{
    public static readonly NoDeviceVibration Instance = new();

    public void Vibrate(int milliseconds)
    {
    }
}

/// <summary>
/// Device feedback for the local player's unit: a kill or a stun vibrates and kicks the camera away from the hit's
/// side, a plain hit only kicks it; weapon actions give nothing, and a replay gives nothing at all.
/// </summary>
public sealed class VibrateListener : FrameView
{
    public const int VibrationMilliseconds = 100;

    public IDeviceVibration vibration = NoDeviceVibration.Instance;

    [NonSerialized] private ImpulseSource? _impuseSource;
    [NonSerialized] private DeterministicGame<Frame>? _game;

    protected override void Awake() => _impuseSource = GetComponent<ImpulseSource>();

    protected override void Start() => Subscribe();

    protected override void Update() => Subscribe();

    private void Subscribe()
    {
        if (NewGame(ref _game) is { } game) game.Events.Subscribe<EventVibrate>(this, OnVibrate);
    }

    public void OnVibrate(EventVibrate e)
    {
        ArgumentNullException.ThrowIfNull(e);
        if (MatchViewContext.Current.Game?.Session.IsReplay == true) return;
        var d = e.Direction == Direction.Left ? -Vector3.UnitX : Vector3.UnitX;
        var (vibrate, strength) = e.VibrateAmount switch
        {
            VibrateAmount.Killed => (true, 4f),
            VibrateAmount.Stunned => (true, 2f),
            VibrateAmount.Damaged => (false, 1f),
            _ => (false, 0f),
        };
        if (strength == 0) return;
        if (vibrate) vibration.Vibrate(VibrationMilliseconds);
        _impuseSource?.GenerateImpulseWithVelocity(d * strength);
    }
}
