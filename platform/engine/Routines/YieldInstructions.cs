namespace Vallorin.Engine.Routines;

/// <summary>Waits the given seconds of scaled time (stands still while the time scale is 0).</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Waits the given seconds of real time, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Waits the given number of frames (1 = the next frame, like yielding null).</summary>
public sealed class WaitForFrames(int frames)
{
    public int Frames { get; } = frames;
}

/// <summary>A wait decided by code: the routine resumes on the first frame where <see cref="keepWaiting"/> is false.</summary>
public abstract class CustomYieldInstruction
{
    public abstract bool keepWaiting { get; }
}

/// <summary>Resumes on the first frame after the yield where the predicate holds (tested once a frame).</summary>
public sealed class WaitUntil(Func<bool> predicate) : CustomYieldInstruction
{
    public override bool keepWaiting => !predicate();
}

/// <summary>Resumes on the first frame after the yield where the predicate no longer holds.</summary>
public sealed class WaitWhile(Func<bool> predicate) : CustomYieldInstruction
{
    public override bool keepWaiting => predicate();
}
