namespace Vallorin.Engine;

/// <summary>One engine's frame times, derived from its clock once per frame.</summary>
public sealed class TimeState
{
    private readonly IClock _clock;
    private readonly double _start;
    private double _lastFrameReal;
    private double _fixedAccumulator;
    private float _timeScale = 1f;

    internal TimeState(IClock clock)
    {
        _clock = clock;
        _start = clock.Now;
        _lastFrameReal = _start;
    }

    public IClock Clock => _clock;

    /// <summary>Scaled seconds of this frame (the fixed step inside FixedUpdate).</summary>
    public float deltaTime => InFixedStep ? fixedDeltaTime : (float)ScaledDelta;

    public float unscaledDeltaTime => (float)UnscaledDelta;

    public float time => (float)ScaledTime;

    public float unscaledTime => (float)UnscaledTime;

    /// <summary>Real seconds since the engine started, read from the clock at the call.</summary>
    public float realtimeSinceStartup => (float)RealtimeSinceStartupAsDouble;

    public double RealtimeSinceStartupAsDouble => _clock.Now - _start;

    public float fixedDeltaTime { get; set; } = 0.02f;

    public float fixedTime { get; private set; }

    /// <summary>At most this many fixed steps run in one frame; the rest of a long frame is dropped.</summary>
    public int maximumFixedStepsPerFrame { get; set; } = 5;

    /// <summary>0 pauses scaled time; real-time waits go on.</summary>
    public float timeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0 ? throw new ArgumentOutOfRangeException(nameof(value), "time scale must not be negative") : value;
    }

    public int frameCount { get; private set; }

    internal double ScaledDelta { get; private set; }
    internal double UnscaledDelta { get; private set; }
    internal double ScaledTime { get; private set; }
    internal double UnscaledTime { get; private set; }
    internal bool InFixedStep { get; set; }

    /// <summary>Starts a frame and answers how many fixed steps it runs.</summary>
    internal int BeginFrame()
    {
        var now = _clock.Now;
        UnscaledDelta = Math.Max(0, now - _lastFrameReal);
        _lastFrameReal = now;
        ScaledDelta = UnscaledDelta * _timeScale;
        ScaledTime += ScaledDelta;
        UnscaledTime += UnscaledDelta;
        frameCount++;

        _fixedAccumulator += ScaledDelta;
        var steps = (int)Math.Floor(_fixedAccumulator / fixedDeltaTime + 1e-9);
        if (steps > maximumFixedStepsPerFrame)
        {
            steps = maximumFixedStepsPerFrame;
            _fixedAccumulator = 0;
        }
        else _fixedAccumulator = Math.Max(0, _fixedAccumulator - steps * fixedDeltaTime);
        return steps;
    }

    internal void AdvanceFixed() => fixedTime += fixedDeltaTime;
}
