namespace Vallorin.Engine;

/// <summary>Places in the frame for systems outside the component callbacks (match runner, animation, cameras, world drawing).</summary>
public sealed class FrameHooks
{
    /// <summary>Step 5: the match runner, stepped with the scaled frame time.</summary>
    public event Action? Runner;
    /// <summary>Step 5, after the runner: the view-update callback.</summary>
    public event Action? ViewUpdate;
    /// <summary>Step 6: skeleton and state-machine animation.</summary>
    public event Action? Animation;
    /// <summary>Step 7, after LateUpdate: bone followers.</summary>
    public event Action? AfterLateUpdate;
    /// <summary>Step 7: the camera brain.</summary>
    public event Action? CameraBrain;
    /// <summary>Step 7, after the brain: placement that must match this frame's camera.</summary>
    public event Action? CameraUpdated;
    /// <summary>Step 8, before the canvases: the 3D world.</summary>
    public event Action? WorldRender;

    internal void RunRunner(EngineLog log) => Run(Runner, log, "runner");
    internal void RunViewUpdate(EngineLog log) => Run(ViewUpdate, log, "view update");
    internal void RunAnimation(EngineLog log) => Run(Animation, log, "animation");
    internal void RunAfterLateUpdate(EngineLog log) => Run(AfterLateUpdate, log, "after late update");
    internal void RunCameraBrain(EngineLog log) => Run(CameraBrain, log, "camera brain");
    internal void RunCameraUpdated(EngineLog log) => Run(CameraUpdated, log, "camera updated");
    internal void RunWorldRender(EngineLog log) => Run(WorldRender, log, "world render");

    private static void Run(Action? hook, EngineLog log, string what)
    {
        if (hook is null) return;
        // Delegates are immutable, so this walks the hook as it was when the step began, without copying it.
        foreach (var d in Delegate.EnumerateInvocationList(hook))
        {
            try
            {
                d();
            }
            catch (Exception e)
            {
                log.Write(LogLevel.Error, $"{what} hook failed: {e}");
            }
        }
    }
}
