namespace Vallorin.Engine.Routines;

/// <summary>What a suspended routine waits for, fixed at the moment it yielded.</summary>
internal struct RoutineWait
{
    public int ResumeFrame;
    public double ScaledUntil;
    public double RealUntil;
    public CustomYieldInstruction? Custom;
    public AsyncOperation? Operation;
    public Coroutine? Child;
    public Task? Task;
}
