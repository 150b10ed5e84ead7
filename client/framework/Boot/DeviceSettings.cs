using Vallorin.Engine;

namespace Vallorin.Client;

/// <summary>
/// What the game asks of the device beyond its window: whether the screen may sleep and whether several touches
/// count at once. The desktop backends have no screen sleep and one pointer, so they only keep what was asked; a
/// phone backend reads it from here.
/// </summary>
public sealed class DeviceState
{
    /// <summary>The sleep time-out that means never.</summary>
    public const int NeverSleep = -1;

    /// <summary>Seconds without input before the screen sleeps; <see cref="NeverSleep"/> keeps it on. The device's own setting until asked.</summary>
    public int SleepTimeout { get; set; } = -2;

    public bool MultiTouchEnabled { get; set; } = true;

    public static DeviceState Current => Engine.Engine.Current.Context.Get<DeviceState>();
}

/// <summary>Sets the frame rate to 60 when its scene starts.</summary>
public sealed class SetFPS : Behaviour
{
    public const int FrameRate = 60;

    protected override void Start() => Application.targetFrameRate = FrameRate;
}

/// <summary>Keeps the screen from sleeping from when its scene starts, for the rest of the run.</summary>
public sealed class ScreenLockManager : Behaviour
{
    protected override void Start() => DeviceState.Current.SleepTimeout = DeviceState.NeverSleep;
}

/// <summary>Takes one touch at a time while it exists.</summary>
public sealed class MultiTouchManager : Behaviour
{
    [NonSerialized] private DeviceState? _device;

    protected override void Start()
    {
        _device = DeviceState.Current;
        _device.MultiTouchEnabled = false;
    }

    protected override void OnDestroy()
    {
        if (_device != null) _device.MultiTouchEnabled = true;
    }
}
