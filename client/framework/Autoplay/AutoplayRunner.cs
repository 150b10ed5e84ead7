using System.Globalization;
using System.Numerics;
using Vallorin.Deterministic;
using Vallorin.Engine;
using Vallorin.Engine.EventSystems;
using Vallorin.Engine.UI;
using Vallorin.Framework.DataAssets.EventChannels;

namespace Vallorin.Autoplay;

/// <summary>
/// Plays a script on an engine as a player would: the host calls <see cref="Update"/> once after every frame, and the
/// runner moves the injected mouse and keys for the frames that follow. Times are the engine's clock, so a headless
/// run goes at full speed. Each finished step prints one line; a step that times out prints "AUTOPLAY FAILED" and
/// the run ends with <see cref="ExitFailed"/>; the end of the script prints "AUTOPLAY DONE".
/// </summary>
public sealed class AutoplayRunner : IDisposable
{
    public const int ExitDone = 0;
    public const int ExitFailed = 1;
    public const int ExitMalformed = 2;

    public const string DoneLine = "AUTOPLAY DONE";
    public const string FailedLine = "AUTOPLAY FAILED";

    /// <summary>Frames a requested screenshot may take to reach its file before the step fails.</summary>
    public const int ScreenshotFrames = 10;

    private readonly Engine.Engine _engine;
    private readonly AutoplayScript _script;
    private readonly InputInjector _input;
    private readonly TextWriter _output;
    private readonly bool _drawsPixels;
    private readonly Dictionary<Type, int> _eventsSeen = [];
    private readonly Dictionary<Type, int> _eventsTaken = [];
    private readonly CallbackSubscription _verified;
    private int _index;
    private int _phase;
    private double _stepStart;
    private Selectable? _target;
    private GameObject? _unitTarget;
    private string _problem = "";
    private string _note = "";
    private int _captureFrame;
    private bool _acceptNotices;
    private Vector2 _dragFrom;
    private double _dragStart;

    /// <param name="drawsPixels">Whether the window writes screenshots; the headless backend draws no pixels.</param>
    public AutoplayRunner(Engine.Engine engine, AutoplayScript script, InputInjector input, TextWriter output, bool drawsPixels)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(script);
        ArgumentNullException.ThrowIfNull(input);
        ArgumentNullException.ThrowIfNull(output);
        _engine = engine;
        _script = script;
        _input = input;
        _output = output;
        _drawsPixels = drawsPixels;
        var waited = script.Steps.Where(s => s.EventType is not null).Select(s => s.EventType!).ToHashSet();
        // Events count from the start of the run, each satisfying one wait, so an event that comes while an earlier
        // step still runs is not missed.
        _verified = CallbackDispatcher.Subscribe<CallbackTickVerified>(this, verified =>
        {
            if (!ReferenceEquals(verified.Game.Runner, MatchRunner.Default)) return;
            foreach (var ev in verified.Events)
            {
                var type = ev.GetType();
                if (waited.Contains(type)) _eventsSeen[type] = _eventsSeen.GetValueOrDefault(type) + 1;
            }
        });
        _stepStart = Now;
    }

    public bool IsDone { get; private set; }

    /// <summary><see cref="ExitDone"/> or <see cref="ExitFailed"/> once done.</summary>
    public int ExitCode { get; private set; }

    private double Now => _engine.Time.RealtimeSinceStartupAsDouble;

    private double Elapsed => Now - _stepStart;

    /// <summary>After each frame: finishes every step that can finish now, then readies the input of the next frame.</summary>
    public void Update()
    {
        if (IsDone) return;
        using var current = _engine.MakeCurrent();
        if (_acceptNotices) AcceptNotices();
        while (!IsDone)
        {
            if (_index >= _script.Steps.Count)
            {
                Finish(DoneLine, ExitDone);
                return;
            }
            var step = _script.Steps[_index];
            bool? result;
            try
            {
                result = Advance(step);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                _problem = $"{e.GetType().Name}: {e.Message}";
                result = false;
            }
            if (result is null) return;
            if (result == false)
            {
                Fail(step, _problem);
                return;
            }
            _output.WriteLine($"autoplay t={Now.ToString("0.000", CultureInfo.InvariantCulture)} {step}{_note}");
            _note = "";
            _index++;
            _phase = 0;
            _target = null;
            _unitTarget = null;
            _stepStart = Now;
        }
    }

    private bool? AcceptNoticesUntilNoneDue(AutoplayStep step)
    {
        _acceptNotices = true;
        AcceptNotices();
        var due = EngineObject.FindObjectsOfType<IAcceptableNotice>().Where(n => n.IsDue).Select(n => n.GetType().Name).ToArray();
        return due.Length == 0 ? true : TimedOut(step, "a notice did not come: " + string.Join(", ", due));
    }

    private static void AcceptNotices()
    {
        foreach (var notice in EngineObject.FindObjectsOfType<IAcceptableNotice>())
            if (notice.IsShowing) notice.AcceptForPlayer();
    }

    /// <summary>The game closed before the script ended: the step that was running fails.</summary>
    public void Interrupted(string why)
    {
        if (IsDone) return;
        if (_index < _script.Steps.Count) Fail(_script.Steps[_index], why);
        else Finish(DoneLine, ExitDone);
    }

    public void Dispose() => _verified.Dispose();

    private void Fail(AutoplayStep step, string why)
    {
        _input.ReleaseMouse();
        Finish($"{FailedLine} {step}: {why}", ExitFailed);
    }

    private void Finish(string line, int code)
    {
        _output.WriteLine(line);
        _output.Flush();
        IsDone = true;
        ExitCode = code;
        _verified.Dispose();
    }

    /// <summary>True when the step is done, false when it failed (with <see cref="_problem"/>), null while it goes on.</summary>
    private bool? Advance(AutoplayStep step) => step.Kind switch
    {
        AutoplayStepKind.Click => Click(step),
        AutoplayStepKind.ClickUnit => ClickUnit(step),
        AutoplayStepKind.Press => Press(step),
        AutoplayStepKind.Release => Release(),
        AutoplayStepKind.Key => Key(step),
        AutoplayStepKind.Raise => Raise(step),
        AutoplayStepKind.Wait => Elapsed + 1e-9 >= step.Seconds ? true : null,
        AutoplayStepKind.WaitScene => _engine.Scenes.GetSceneByName(step.Argument) is { IsLoaded: true } ? true : TimedOut(step, $"no scene '{step.Argument}' was loaded"),
        AutoplayStepKind.WaitEvent => TakeEvent(step.EventType!) ? true : TimedOut(step, $"no {step.Argument} came from the match"),
        AutoplayStepKind.WaitText => FindText(step.Argument) ? true : TimedOut(step, $"no visible text held \"{step.Argument}\""),
        AutoplayStepKind.Screenshot => Screenshot(step),
        AutoplayStepKind.AcceptNotices => AcceptNoticesUntilNoneDue(step),
        AutoplayStepKind.Queue => Online.MatchmakingAutoplay.TryQueue(step.Argument, out var why) is { } raised ? Done(raised, why) : TimedOut(step, "the game was not logged in and connected"),
        AutoplayStepKind.WaitMatch => Online.MatchmakingAutoplay.TakeMatch(out var note) is { } found ? Done(found, note) : TimedOut(step, "no match was found"),
        AutoplayStepKind.Drag => Drag(step),
        AutoplayStepKind.Wheel => Wheel(step),
        AutoplayStepKind.CameraX => CameraX(),
        AutoplayStepKind.OnlineRoom => AutoplayOnline.Room(step, ref _phase, out _problem),
        AutoplayStepKind.WaitTick => AutoplayOnline.Tick(step, out _problem),
        _ => throw new InvalidOperationException($"step kind {step.Kind}"),
    };

    /// <summary>A step's end: done, with a note for its output line, or failed with the reason.</summary>
    private bool Done(bool done, string text)
    {
        if (done) _note = text;
        else _problem = text;
        return done;
    }

    private bool? TimedOut(AutoplayStep step, string why)
    {
        if (Elapsed < step.Seconds) return null;
        _problem = $"timed out after {step.Seconds.ToString("0.###", CultureInfo.InvariantCulture)} s: {why}";
        return false;
    }

    private bool TakeEvent(Type type)
    {
        if (_eventsSeen.GetValueOrDefault(type) <= _eventsTaken.GetValueOrDefault(type)) return false;
        _eventsTaken[type] = _eventsTaken.GetValueOrDefault(type) + 1;
        return true;
    }

    /// <summary>The first phase of a click or a press: the pointer over the named control, once there is one.</summary>
    private bool? MoveOverSelectable(AutoplayStep step)
    {
        var found = FindSelectable(step.Argument, out var point, out var why);
        if (found is null) return TimedOut(step, why);
        _target = found;
        _input.MoveMouse(point);
        _phase = 1;
        return null;
    }

    /// <summary>Over it, then pointer 0 down for a frame, then up: the press must reach the target itself.</summary>
    private bool? Click(AutoplayStep step)
    {
        switch (_phase)
        {
            case 0:
                return MoveOverSelectable(step);
            case 1:
                // A button that moves (a popup over a walking unit) is followed to the press.
                if (_target!.transform is RectTransform moving && ScreenPoint(moving) is { } now) _input.MoveMouse(now);
                _input.SetMouseButton(MouseButton.Left, true);
                _phase = 2;
                return null;
            case 2:
                var pressed = _engine.Events.GetPointerData(0)?.pointerPress;
                _input.SetMouseButton(MouseButton.Left, false);
                if (!ReferenceEquals(pressed, _target!.gameObject))
                {
                    _problem = pressed is null ? "the press reached nothing" : $"the press reached '{pressed.name}' instead";
                    return false;
                }
                _phase = 3;
                return null;
            default:
                return true;
        }
    }

    /// <summary>Over it, then pointer 0 down, which stays down for the steps that follow.</summary>
    private bool? Press(AutoplayStep step)
    {
        switch (_phase)
        {
            case 0:
                return MoveOverSelectable(step);
            case 1:
                _input.SetMouseButton(MouseButton.Left, true);
                _phase = 2;
                return null;
            default:
                var pressed = _engine.Events.GetPointerData(0)?.pointerPress;
                if (ReferenceEquals(pressed, _target!.gameObject)) return true;
                _input.SetMouseButton(MouseButton.Left, false);
                _problem = pressed is null ? "the press reached nothing" : $"the press reached '{pressed.name}' instead";
                return false;
        }
    }

    private bool? Release()
    {
        if (_phase == 0)
        {
            _input.SetMouseButton(MouseButton.Left, false);
            _phase = 1;
            return null;
        }
        return true;
    }

    /// <summary>Like a click, on the unit's view: the press must reach the unit's own tap handler.</summary>
    private bool? ClickUnit(AutoplayStep step)
    {
        switch (_phase)
        {
            case 0:
                var found = AutoplayUnits.Find(_engine, step.Argument, out var point, out var why);
                if (found is null) return TimedOut(step, why);
                _unitTarget = found;
                _input.MoveMouse(point);
                _phase = 1;
                return null;
            case 1:
                // Units walk: the pointer follows the unit to the press and to the release, as a player's would.
                if (AutoplayUnits.Middle(_unitTarget!) is { } now) _input.MoveMouse(now);
                _input.SetMouseButton(MouseButton.Left, true);
                _phase = 2;
                return null;
            case 2:
                var pressed = _engine.Events.GetPointerData(0)?.pointerPress;
                if (AutoplayUnits.Middle(_unitTarget!) is { } then) _input.MoveMouse(then);
                _input.SetMouseButton(MouseButton.Left, false);
                // A neighbour of the same card that came under the pointer does as well.
                if (!ReferenceEquals(pressed, _unitTarget) && !AutoplayUnits.Matches(pressed, step.Argument))
                {
                    _problem = pressed is null ? "the press reached nothing" : $"the press reached '{pressed.name}' instead";
                    return false;
                }
                _phase = 3;
                return null;
            default:
                return true;
        }
    }

    /// <summary>The first active, interactable selectable of that name whose middle is not covered; else why not.</summary>
    private Selectable? FindSelectable(string name, out Vector2 point, out string why)
    {
        point = default;
        why = $"no active button or selectable named '{name}'";
        var hits = new List<RaycastResult>();
        foreach (var selectable in EngineObject.FindObjectsOfType<Selectable>())
        {
            if (selectable.gameObject.name != name || !selectable.isActiveAndEnabled) continue;
            if (!selectable.IsInteractable())
            {
                why = $"'{name}' is not interactable";
                continue;
            }
            if (selectable.transform is not RectTransform rect || ScreenPoint(rect) is not { } at)
            {
                why = $"'{name}' is not on a canvas";
                continue;
            }
            var probe = new PointerEventData(_engine.Events) { pointerId = 0, position = at };
            _engine.Events.RaycastAll(probe, hits);
            var top = hits.Count > 0 ? hits[0].gameObject : null;
            var handler = ExecuteEvents.GetEventHandler<IPointerDownHandler>(top);
            if (!ReferenceEquals(handler, selectable.gameObject))
            {
                why = top is null ? $"'{name}' is not hit at its middle (off screen?)" : $"'{name}' is covered by '{top.name}'";
                continue;
            }
            point = at;
            return selectable;
        }
        return null;
    }

    /// <summary>The middle of a rectangle in screen pixels, through its canvas's camera when it has one.</summary>
    private static Vector2? ScreenPoint(RectTransform rect)
    {
        var canvas = rect.gameObject.GetComponentInParent<Canvas>()?.rootCanvas;
        if (canvas is null) return null;
        var middle = rect.WorldRect.center;
        if (canvas.renderMode == RenderMode.ScreenSpaceOverlay || canvas.worldCamera is null) return middle;
        var screen = canvas.worldCamera.WorldToScreenPoint(new Vector3(middle, rect.position.Z));
        return new Vector2(screen.X, screen.Y);
    }

    /// <summary>Down on the element's middle, out to the offset within the ramp, held there, then up.</summary>
    private bool? Drag(AutoplayStep step)
    {
        switch (_phase)
        {
            case 0:
                var element = EngineObject.FindObjectsOfType<RectTransform>().FirstOrDefault(r => r.gameObject.name == step.Argument && r.gameObject.activeInHierarchy);
                if (element is null || ScreenPoint(element) is not { } at) return TimedOut(step, $"no active element named '{step.Argument}'");
                _dragFrom = at;
                _input.MoveMouse(at);
                _phase = 1;
                return null;
            case 1:
                _input.SetMouseButton(MouseButton.Left, true);
                _dragStart = Now;
                _phase = 2;
                return null;
            case 2:
                var share = (float)Math.Clamp((Now - _dragStart) / AutoplayScript.DragRampSeconds, 0, 1);
                _input.MoveMouse(_dragFrom + (step.Offset * share));
                if (Now - _dragStart < step.Seconds) return null;
                _input.SetMouseButton(MouseButton.Left, false);
                _phase = 3;
                return null;
            default:
                return true;
        }
    }

    private bool? Wheel(AutoplayStep step)
    {
        if (_phase == 0)
        {
            var window = _engine.Backend.Window;
            _input.MoveMouse(new Vector2(window.Width / 2f, window.Height / 2f));
            _input.TurnWheel(step.Offset);
            _phase = 1;
            return null;
        }
        return true;
    }

    private bool? CameraX()
    {
        if (Camera.main is not { } camera)
        {
            _problem = "there is no main camera";
            return false;
        }
        _note = " x=" + camera.transform.position.X.ToString("0.00", CultureInfo.InvariantCulture)
            + " size=" + camera.orthographicSize.ToString("0.00", CultureInfo.InvariantCulture);
        return true;
    }

    private bool? Key(AutoplayStep step)
    {
        switch (_phase)
        {
            case 0:
                _input.SetKey(step.Key, true);
                _phase = 1;
                return null;
            case 1:
                _input.SetKey(step.Key, false);
                _phase = 2;
                return null;
            default:
                return true;
        }
    }

    private bool? Raise(AutoplayStep step)
    {
        var named = DataAsset.FindAll<DataAsset>().Where(a => a.name == step.Argument).ToArray();
        if (named.OfType<VoidEventChannel>().FirstOrDefault() is { } channel)
        {
            channel.Raise();
            return true;
        }
        if (named.Length > 0)
        {
            _problem = $"'{step.Argument}' is a {named[0].GetType().Name}, not a channel without payload";
            return false;
        }
        return TimedOut(step, $"no channel named '{step.Argument}'");
    }

    private static bool FindText(string wanted)
    {
        foreach (var text in EngineObject.FindObjectsOfType<Text>())
            if (text.isActiveAndEnabled && text.ShownText.Contains(wanted, StringComparison.Ordinal) && IsVisible(text)) return true;
        return false;
    }

    /// <summary>Drawn with some opacity on an enabled canvas: its colour and every canvas group above it.</summary>
    private static bool IsVisible(Graphic graphic)
    {
        if (graphic.canvas is not { isActiveAndEnabled: true }) return false;
        var alpha = graphic.color.a * graphic.stateTint.a;
        for (var t = graphic.transform; t != null && alpha > 0; t = t.parent)
        {
            var stop = false;
            foreach (var group in t.gameObject.GetComponents<CanvasGroup>())
            {
                if (!group.enabled) continue;
                alpha *= group.alpha;
                stop |= group.ignoreParentGroups;
            }
            if (stop) break;
        }
        return alpha > 0;
    }

    private bool? Screenshot(AutoplayStep step)
    {
        var path = Path.GetFullPath(step.Argument);
        if (!_drawsPixels)
        {
            _note = " (skipped: the headless backend draws no pixels)";
            return true;
        }
        switch (_phase)
        {
            case 0:
                if (Path.GetDirectoryName(path) is { Length: > 0 } folder) Directory.CreateDirectory(folder);
                if (File.Exists(path)) File.Delete(path);
                _engine.Backend.Window.CaptureAtEndOfFrame(path);
                _phase = 1;
                _captureFrame = _engine.Time.frameCount;
                return null;
            default:
                if (File.Exists(path)) return true;
                if (_engine.Time.frameCount - _captureFrame < ScreenshotFrames) return null;
                _problem = $"the window wrote no file in {ScreenshotFrames} frames";
                return false;
        }
    }
}
