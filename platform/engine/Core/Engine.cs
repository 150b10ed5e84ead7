using Vallorin.Engine.Audio;
using Vallorin.Engine.Backends;
using Vallorin.Engine.EventSystems;
using Vallorin.Engine.Routines;
using Vallorin.Engine.Storage;
using Vallorin.Engine.Fonts;
using Vallorin.Engine.UI;

namespace Vallorin.Engine;

/// <summary>
/// One engine instance: its objects, scenes, time, input, UI, audio and preferences. The engine being stepped is the
/// ambient <see cref="Current"/> one (per thread), so several clients can run in one process.
/// </summary>
public sealed class Engine : IDisposable
{
    [ThreadStatic] private static Engine? _current;

    private bool _disposed;
    private bool _wasFocused = true;
    private int _frameDepth;
    private readonly WorldRenderPass _worldPass = new();
    private readonly InputSnapshot _polled = new();

    public Engine(EngineBackend backend, EngineOptions? options = null)
    {
        Backend = backend;
        Options = options ?? new EngineOptions();
        Log = new EngineLog();
        Time = new TimeState(backend.Clock);
        Random = new RandomSource(Options.RandomSeed);
        MainThread = new MainThreadContext(Log);
        Lifecycle = new Lifecycle(this);
        Routines = new RoutineScheduler(this);
        Timers = new TimerService(this);
        Scenes = new SceneSystem(this, Options.LoadLatencyFrames);
        Input = new InputState();
        Preferences = new PreferenceStore(Options.DataFolder is null ? null : Path.Combine(Options.DataFolder, "preferences.json"), Log);
        Resources = new ResourceRegistry(Options.ContentRoot);
        Audio = new AudioSystem(this, backend.Audio);
        Ui = new UiSystem(this);
        Events = new EventSystem(this);
        DefaultFont = FontLibrary.LoadDefault(Options.ContentRoot, Log);
        _current = this;
    }

    /// <summary>The engine of this thread; throws when there is none.</summary>
    public static Engine Current => _current ?? throw new InvalidOperationException("no engine is current on this thread");

    public static Engine? CurrentOrNull => _current;

    /// <summary>Makes this engine current until the returned scope is disposed.</summary>
    public IDisposable MakeCurrent()
    {
        var previous = _current;
        _current = this;
        return new Scope(previous);
    }

    private sealed class Scope(Engine? previous) : IDisposable
    {
        public void Dispose() => _current = previous;
    }

    public EngineOptions Options { get; }
    public EngineBackend Backend { get; }
    public EngineLog Log { get; }
    public TimeState Time { get; }
    public IUtcSource Utc => Backend.Utc;
    public RandomSource Random { get; }
    public MainThreadContext MainThread { get; }
    public SceneSystem Scenes { get; }
    public InputState Input { get; }
    public PreferenceStore Preferences { get; }
    public ResourceRegistry Resources { get; }
    public AudioSystem Audio { get; }
    public UiSystem Ui { get; }
    public EventSystem Events { get; }
    public Font DefaultFont { get; set; }
    public FrameHooks Hooks { get; } = new();
    public EngineContext Context { get; } = new();
    public Color ClearColor { get; set; } = new(0.08f, 0.09f, 0.12f);

    /// <summary>Set by <see cref="Application.Quit"/>; the app's loop ends.</summary>
    public bool QuitRequested { get; internal set; }

    /// <summary>
    /// Whether frames are drawn and presented. Off, a frame still runs whole (scenes, updates, routines, sound) but
    /// leaves the window as it was: the boot's hand-over frames run unshown so the first frame a player sees is the menu.
    /// </summary>
    public bool ShowsFrames { get; set; } = true;

    /// <summary>Whether a frame is running (loads asked for outside one are built before the next).</summary>
    internal bool InFrame => _frameDepth > 0;

    internal Lifecycle Lifecycle { get; }
    internal RoutineScheduler Routines { get; }
    internal TimerService Timers { get; }

    /// <summary>Runs one frame in the engine's fixed order.</summary>
    public void RunFrame()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        // MakeCurrent without its scope object, which would be the frame's only allocation.
        var previousEngine = _current;
        _current = this;
        var previousContext = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(MainThread);
        _frameDepth++;
        try
        {
            // 0. Scenes asked for since the last frame, as that frame's end would have built them: the first frame
            // already draws the first scene.
            Scenes.ProcessBeforeFrame();

            var fixedSteps = Time.BeginFrame();

            // 1. Input poll and pointer events.
            _polled.Reset();
            Backend.Input.Poll(_polled);
            Input.Advance(_polled);
            UpdateFocus();
            Events.Process();

            // 2. Fixed steps.
            for (var i = 0; i < fixedSteps; i++)
            {
                Time.InFixedStep = true;
                Lifecycle.RunFixedUpdate();
                Time.InFixedStep = false;
                Time.AdvanceFixed();
            }

            // 3. Starts, Update, routines, timed calls.
            Lifecycle.RunStarts();
            Lifecycle.RunUpdate();
            Routines.ResumeDue();
            Timers.RunDue();

            // 4. Async continuations.
            MainThread.Pump();

            // 5-7. Runner, view update, animation, LateUpdate, followers, cameras.
            Hooks.RunRunner(Log);
            Hooks.RunViewUpdate(Log);
            Hooks.RunAnimation(Log);
            Lifecycle.RunLateUpdate();
            Hooks.RunAfterLateUpdate(Log);
            Hooks.RunCameraBrain(Log);
            Hooks.RunCameraUpdated(Log);

            // 8. Layout, sound, drawing.
            Ui.Layout();
            Audio.Update();
            if (ShowsFrames)
            {
                Backend.Renderer.BeginFrame(ClearColor);
                _worldPass.Run(this, Backend.Renderer);
                Hooks.RunWorldRender(Log);
                Ui.Render(Backend.Renderer);
                Backend.Renderer.EndFrame();
            }

            // 9. End-of-frame destruction, then scene activation.
            Lifecycle.ProcessDestroyQueue();
            // A scene that came in at the frame's end is laid out at once, so what reads positions between frames
            // (a click aimed from outside, a test) finds its elements where the next frame draws them.
            if (Scenes.ProcessEndOfFrame()) Ui.Layout();
        }
        finally
        {
            _frameDepth--;
            SynchronizationContext.SetSynchronizationContext(previousContext);
            _current = previousEngine;
        }
    }

    private void UpdateFocus()
    {
        var focused = Backend.Window.IsFocused;
        if (focused == _wasFocused) return;
        _wasFocused = focused;
        Lifecycle.BroadcastFocus(focused);
    }

    /// <summary>End of play: quit callbacks, every object destroyed, preferences saved, audio closed.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        using (MakeCurrent())
        {
            Lifecycle.BroadcastQuit();
            foreach (var root in Scenes.AllRoots()) Lifecycle.DestroyNow(root);
            // Save logs its own failures, so the end of play goes on.
            if (Preferences.IsDirty) Preferences.Save();
            Preferences.Dispose();
            Audio.Dispose();
        }
        _disposed = true;
        if (_current == this) _current = null;
    }
}
