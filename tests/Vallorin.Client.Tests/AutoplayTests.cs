/*
 * Checks autoplay scripts in two stages: turning text into steps, and running the steps against a
 * live engine. The first class needs no engine; it parses text or reads files and looks at the
 * steps or at the error. The second builds a small client on a clock moved by hand, loads its
 * scene with some delay, and runs scripts frame by frame until the runner is done. Its results are
 * the exit code, the lines the runner printed and what changed in the scene. The runner and the
 * engine share one input injector, which is how scripted clicks and keys arrive.
 */
using System.Numerics;
using Vallorin.Autoplay;
using Vallorin.Engine;
using Vallorin.Engine.Audio;
using Vallorin.Engine.Backends;
using Vallorin.Engine.Headless;
using Vallorin.Engine.UI;
using Vallorin.Framework.DataAssets.EventChannels;

namespace Vallorin.Client.Tests;

public class AutoplayScriptTests
{
    [Theory]
    [InlineData("jump Play", 1, "unknown step 'jump'")]
    [InlineData("# menu\n\nclick", 3, "click needs the name of a button")]
    [InlineData("click \"\"", 1, "not an empty word")]
    [InlineData("click Play soon", 1, "'soon' is not a timeout")]
    [InlineData("click Play 0", 1, "the timeout must be above 0 seconds")]
    [InlineData("click Play 2 3", 1, "unexpected '3' after the timeout")]
    [InlineData("wait", 1, "wait needs a number of seconds")]
    [InlineData("wait -1", 1, "must not be negative")]
    [InlineData("wait -0", 1, "must not be negative")]
    [InlineData("wait two", 1, "'two' is not a number of seconds")]
    [InlineData("wait 1e3", 1, "'1e3' is not a number of seconds")]
    [InlineData("wait NaN", 1, "'NaN' is not a number of seconds")]
    [InlineData("wait 100000", 1, "over the 86400-second limit")]
    [InlineData("wait 1 2", 1, "unexpected '2'")]
    [InlineData("key", 1, "key needs a key name")]
    [InlineData("key Esc", 1, "unknown key 'Esc'")]
    [InlineData("key 5", 1, "unknown key '5'")]
    [InlineData("key None", 1, "unknown key 'None'")]
    [InlineData("key Escape Return", 1, "unexpected 'Return'")]
    [InlineData("wait-event EventThatIsNot", 1, "unknown simulation event 'EventThatIsNot'")]
    [InlineData("wait-event Frame", 1, "unknown simulation event 'Frame'")]
    [InlineData("wait-text \"You win\" soon", 1, "'soon' is not a timeout")]
    [InlineData("wait-text You \"win\"", 1, "quote the whole text, or none of it")]
    [InlineData("wait-text \"You win", 1, "a quoted word is not closed")]
    [InlineData("wait-text \"You\"win", 1, "a quoted word must end at a space")]
    [InlineData("wait-text You\"win\"", 1, "a quote inside a word")]
    [InlineData("wait-scene MainMenu -5", 1, "must not be negative")]
    [InlineData("screenshot", 1, "screenshot needs a file")]
    [InlineData("screenshot a.png b.png", 1, "unexpected 'b.png'")]
    [InlineData("raise # no channel", 1, "raise needs the name of a channel")]
    [InlineData("wait 1\r\nwait 2\r\nWait 3", 3, "unknown step 'Wait'")]
    [InlineData("click-unit", 1, "click-unit needs a card's asset path")]
    [InlineData("click-unit cards/miner 0", 1, "the timeout must be above 0 seconds")]
    [InlineData("press", 1, "press needs the name of a button")]
    [InlineData("release SlotMiner", 1, "unexpected 'SlotMiner'")]
    [InlineData("accept-notices now", 1, "'now' is not a timeout")]
    [InlineData("accept-notices 5 6", 1, "unexpected '6'")]
    [InlineData("drag Joystick", 1, "drag needs an offset DX DY in pixels")]
    [InlineData("drag Joystick 90", 1, "drag needs an offset DX DY in pixels")]
    [InlineData("drag Joystick right 0", 1, "'right' is not a number from -10000 to 10000")]
    [InlineData("drag Joystick 90 1e2", 1, "'1e2' is not a number")]
    [InlineData("drag Joystick 20000 0", 1, "'20000' is not a number from -10000 to 10000")]
    [InlineData("drag Joystick 90 0 -1", 1, "must not be negative")]
    [InlineData("drag Joystick 90 0 1 2", 1, "unexpected '2'")]
    [InlineData("wheel", 1, "wheel needs a number of notches")]
    [InlineData("wheel up", 1, "'up' is not a number")]
    [InlineData("wheel 3 4", 1, "unexpected '4'")]
    [InlineData("camera-x now", 1, "unexpected 'now'")]
    public void Malformed_lines_are_refused_naming_their_line(string script, int line, string why)
    {
        var error = Assert.Throws<AutoplayScriptException>(() => AutoplayScript.Parse(script, "t.txt"));
        Assert.StartsWith($"t.txt: line {line}: ", error.Message);
        Assert.Contains(why, error.Message);
    }

    [Fact]
    public void Steps_take_their_arguments_quotes_comments_and_default_timeouts()
    {
        var script = AutoplayScript.Parse("""
            # a comment line, then a blank one

            click Play   # the menu's button
            click "Main Menu" 2.5
            key escape
            raise onPause
            wait 0
            wait 1.25
            wait-scene GameUI
            wait-event EventOnGameOver 300
            wait-text "Defeat!"
            wait-text "say \"hi\" \\ #1" 4
            screenshot "shots/the end.png"
            wait-text side  has won!  # unquoted: the rest of the line
            wait-text Defeat! 20
            """);

        // Quoted text may be followed by a timeout, so the 4 becomes seconds. Unquoted text takes
        // the rest of the line, so in the last step 20 belongs to the text and the default timeout
        // applies. An unquoted run of spaces becomes one, and a trailing comment is cut off, while
        // a # inside quotes stays. A wait keeps its argument as written beside the parsed value.
        Assert.Equal(
            [
                (3, AutoplayStepKind.Click, "Play", AutoplayScript.ClickTimeout),
                (4, AutoplayStepKind.Click, "Main Menu", 2.5),
                (5, AutoplayStepKind.Key, "escape", 0),
                (6, AutoplayStepKind.Raise, "onPause", AutoplayScript.RaiseTimeout),
                (7, AutoplayStepKind.Wait, "0", 0),
                (8, AutoplayStepKind.Wait, "1.25", 1.25),
                (9, AutoplayStepKind.WaitScene, "GameUI", AutoplayScript.SceneTimeout),
                (10, AutoplayStepKind.WaitEvent, "EventOnGameOver", 300),
                (11, AutoplayStepKind.WaitText, "Defeat!", AutoplayScript.TextTimeout),
                (12, AutoplayStepKind.WaitText, "say \"hi\" \\ #1", 4),
                (13, AutoplayStepKind.Screenshot, "shots/the end.png", 0),
                (14, AutoplayStepKind.WaitText, "side has won!", AutoplayScript.TextTimeout),
                (15, AutoplayStepKind.WaitText, "Defeat! 20", AutoplayScript.TextTimeout),
            ],
            script.Steps.Select(s => (s.Line, s.Kind, s.Argument, s.Seconds)));
        // The script has the key in lower case: key names, unlike step names, are matched without
        // regard to case.
        Assert.Equal(KeyCode.Escape, script.Steps[2].Key);
        Assert.Equal(typeof(Simulation.EventOnGameOver), script.Steps[7].EventType);
        // The step prints its source line with the comment still on it, which lets output be
        // matched to the script.
        Assert.Equal("line 3: click Play   # the menu's button", script.Steps[0].ToString());
    }

    [Fact]
    public void Drags_hold_at_least_their_ramp_and_wheels_turn_by_notches()
    {
        // The three drags cover the cases for the hold: 2 seconds given is kept, none given takes
        // the default, and 0 is raised to the ramp's length. The wheel's notches go into the
        // offset's Y, with their sign.
        var script = AutoplayScript.Parse("drag Joystick -90 12.5 2\ndrag AimingSurface 300 0\ndrag Joystick 1 1 0\nwheel -3\ncamera-x");
        Assert.Equal(
            [
                (AutoplayStepKind.Drag, "Joystick", 2, new Vector2(-90, 12.5f)),
                (AutoplayStepKind.Drag, "AimingSurface", AutoplayScript.DragSeconds, new Vector2(300, 0)),
                (AutoplayStepKind.Drag, "Joystick", AutoplayScript.DragRampSeconds, new Vector2(1, 1)), // a drag takes its ramp
                (AutoplayStepKind.Wheel, "-3", 0, new Vector2(0, -3)),
                (AutoplayStepKind.CameraX, "", 0, Vector2.Zero),
            ],
            script.Steps.Select(s => (s.Kind, s.Argument, s.Seconds, s.Offset)));
    }

    [Fact]
    public void Files_that_are_not_scripts_are_refused()
    {
        var folder = Directory.CreateTempSubdirectory("autoplay-");
        try
        {
            var big = Path.Combine(folder.FullName, "big.txt");
            // One byte over the limit, as each # is one byte in UTF-8. The content would otherwise
            // be a plain comment line, so only the size can be the reason for refusal.
            File.WriteAllText(big, new string('#', AutoplayScript.MaxFileBytes + 1));
            var binary = Path.Combine(folder.FullName, "binary.txt");
            File.WriteAllBytes(binary, [0x77, 0x61, 0x69, 0x74, 0x20, 0xff, 0xfe]);

            Assert.Contains("no such file", Assert.Throws<AutoplayScriptException>(() => AutoplayScript.ReadFile(Path.Combine(folder.FullName, "none.txt"))).Message);
            Assert.Contains("limit of a script", Assert.Throws<AutoplayScriptException>(() => AutoplayScript.ReadFile(big)).Message);
            Assert.Contains("binary.txt", Assert.Throws<AutoplayScriptException>(() => AutoplayScript.ReadFile(binary)).Message);
            // A folder in place of a file. Assert.Throws wants the exact type, so an I/O exception
            // let through unchanged would fail here.
            Assert.Throws<AutoplayScriptException>(() => AutoplayScript.ReadFile(folder.FullName));
        }
        finally
        {
            // Runs even when a check above fails, so no temporary folder is left behind.
            folder.Delete(recursive: true);
        }
    }
}

/// <summary>A client of our own on the headless backend: one scene with a button, a covered button, a text, a channel and a key probe.</summary>
public sealed class AutoplayRunnerTests : IDisposable
{
    private const string SceneName = "AutoplayTest";

    /// <summary>
    /// Passed to the backend for both of its time arguments and moved only by Run, so engine time
    /// does not depend on how fast the test executes.
    /// </summary>
    private readonly ManualClock _clock = new();
    /// <summary>
    /// The same object goes to the engine's backend and to the runner. With separate ones, the
    /// runner's clicks and keys would never reach the scene.
    /// </summary>
    private readonly InputInjector _input = new(new ScriptedInput());
    private readonly Engine.Engine _engine;
    private readonly StringWriter _output = new();
    private int _escapes;

    public AutoplayRunnerTests()
    {
        var backend = new EngineBackend(new HeadlessWindow(1280, 720), new RecordingRenderer(), _input, new RecordingAudioBackend(), _clock, _clock);
        // Three frames of delay mean the scene is not there when a script starts, so scripts have
        // to wait for it as they would in the real client.
        _engine = new Engine.Engine(backend, new EngineOptions { LoadLatencyFrames = 3 });
        // Scene and object calls act on the current engine. This makes ours current until the
        // constructor ends.
        using var current = _engine.MakeCurrent();
        TestBank.Load(_engine);
        _engine.Scenes.Register(SceneName, BuildScene);
        _engine.Scenes.LoadSceneAsync(SceneName);
    }

    public void Dispose() => _engine.Dispose();

    /// <summary>A notice that shows at a set time and counts how it was answered.</summary>
    private sealed class TimedNotice : Behaviour, IAcceptableNotice
    {
        public float showAt;
        /// <summary>
        /// A count and not a flag, so that answering the same notice twice would show up as 2.
        /// </summary>
        public int Accepted;

        public bool IsShowing => Time.time >= showAt && Accepted == 0;

        /// <summary>
        /// True before the notice shows as well as while it shows. That is what keeps the
        /// accept-notices step waiting for a notice that is still to come.
        /// </summary>
        public bool IsDue => Accepted == 0;

        public void AcceptForPlayer() => Accepted++;
    }

    private TimedNotice Notice(float showAt)
    {
        // Called from the test body, outside a frame, so the engine has to be made current before
        // an object can be created.
        using var current = _engine.MakeCurrent();
        var notice = new GameObject("Notice").AddComponent<TimedNotice>();
        notice.showAt = showAt;
        return notice;
    }

    [Fact]
    public void The_accept_notices_step_answers_each_notice_once_as_it_shows_and_ends_when_none_is_due()
    {
        var early = Notice(0);
        // Shows half a second or less after the step begins, since the script has already waited
        // at least 1 second. The step must stay open with nothing on screen and answer it at 1.5.
        var late = Notice(1.5f);

        var code = Run("wait-scene AutoplayTest\nwait 1\naccept-notices\n");

        Assert.Equal(AutoplayRunner.ExitDone, code);
        Assert.Equal((1, 1), (early.Accepted, late.Accepted));
        var line = Assert.Single(Lines, l => l.EndsWith("line 3: accept-notices", StringComparison.Ordinal));
        // It ended with the late notice, not before it.
        Assert.StartsWith("autoplay t=1.5", line, StringComparison.Ordinal);
    }

    [Fact]
    public void A_notice_that_never_comes_fails_the_step_naming_it()
    {
        // A time never reached: the notice stays due but never shows, so the step can end only by
        // its timeout.
        Notice(float.MaxValue);

        Assert.Equal(AutoplayRunner.ExitFailed, Run("wait-scene AutoplayTest\naccept-notices 2\n"));
        Assert.Contains(Lines, l => l.Contains("timed out after 2 s: a notice did not come: TimedNotice", StringComparison.Ordinal));
    }

    [Fact]
    public void Without_the_step_a_notice_is_left_showing()
    {
        // Showing from the start and through the whole wait. A count of 0 proves that the runner
        // answers notices only when the script says so.
        var notice = Notice(0);

        Assert.Equal(AutoplayRunner.ExitDone, Run("wait-scene AutoplayTest\nwait 1\n"));
        Assert.Equal(0, notice.Accepted);
    }

    private sealed class KeyProbe : Behaviour
    {
        public Action? Escape;

        protected override void Update()
        {
            // Looks for the press itself, not for a held key, so one scripted key press adds one
            // to the count even if the key is down for several frames.
            if (Input.GetKeyDown(KeyCode.Escape)) Escape?.Invoke();
        }
    }

    private void BuildScene(Scene scene)
    {
        var canvas = UiBuilder.CreateCanvas("Canvas");
        var status = UiBuilder.CreateText("Status", canvas.transform, "Waiting");
        status.rectTransform!.sizeDelta = new Vector2(600, 80);
        status.rectTransform.anchoredPosition = new Vector2(0, 300);
        var go = UiBuilder.CreateButton("Go", canvas.transform, "Go", () =>
        {
            // Two separate traces of a click: the text, which later steps can wait for, and a
            // sound, whose starts a test can count.
            status.text = "Clicked";
            _engine.Audio.PlayOneShot("ui/click");
        });
        go.rectTransform!.sizeDelta = new Vector2(300, 90);
        go.rectTransform.anchoredPosition = new Vector2(-300, 0);
        var hidden = UiBuilder.CreateButton("Hidden", canvas.transform, "Hidden", () => status.text = "Hidden clicked");
        hidden.rectTransform!.sizeDelta = new Vector2(300, 90);
        hidden.rectTransform.anchoredPosition = new Vector2(300, 0);
        // Made after the Hidden button, so it lies on top and takes its clicks. At 400 by 200
        // around x 300 it spans x 100 to 500, which contains Hidden's 150 to 450 but stays clear
        // of Go's -450 to -150.
        var cover = UiBuilder.CreateImage("Cover", canvas.transform, new Color(0, 0, 0, 0.5f));
        cover.rectTransform!.anchorMin = cover.rectTransform.anchorMax = new Vector2(0.5f, 0.5f);
        cover.rectTransform.sizeDelta = new Vector2(400, 200);
        cover.rectTransform.anchoredPosition = new Vector2(300, 0);
        var faded = UiBuilder.CreateText("Faded", canvas.transform, "Invisible words");
        // The text is present and active but fully transparent, so a wait-text for its words must
        // time out.
        faded.gameObject.AddComponent<CanvasGroup>().alpha = 0;

        var banner = DataAsset.CreateInstance<VoidEventChannel>("showBanner");
        banner.Register(() => status.text = "Banner up");
        // Exists only to be found by name and refused, because a script's raise has no payload to
        // give.
        DataAsset.CreateInstance<StringEventChannel>("withPayload");
        canvas.gameObject.AddComponent<KeyProbe>().Escape = () => _escapes++;
    }

    /// <summary>Runs the script frame by frame, as the app does; answers the exit code.</summary>
    private int Run(string script, int maxFrames = 10_000)
    {
        // The runner is told that no pixels are drawn, so a screenshot step is reported as skipped
        // and writes no file.
        using var runner = new AutoplayRunner(_engine, AutoplayScript.Parse(script), _input, _output, drawsPixels: false);
        // The cap stops a script that never ends: 10,000 frames at 1/60 second are about 167
        // seconds of engine time. A test that needs a longer wait has to raise it.
        for (var i = 0; i < maxFrames && !runner.IsDone; i++)
        {
            // The clock moves first, the engine then runs its frame at the new time, and the
            // runner looks last, at a finished frame. Input the runner injects is therefore seen
            // by the engine in the next frame.
            _clock.Advance(1.0 / 60);
            _engine.RunFrame();
            runner.Update();
        }
        // Puts the printed lines into the failure message, which shows the step where the script
        // got stuck.
        Assert.True(runner.IsDone, "the script did not end:\n" + _output);
        return runner.ExitCode;
    }

    /// <summary>
    /// Trimming also removes the carriage return that a writer adds on Windows, so the comparisons
    /// hold on either platform.
    /// </summary>
    private string[] Lines => _output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    private string StatusText()
    {
        using var current = _engine.MakeCurrent();
        return GameObject.Find("Status")!.GetComponent<Text>()!.text;
    }

    [Fact]
    public void A_script_waits_clicks_raises_presses_and_finishes_on_the_engine_clock()
    {
        var sounds = new List<string>();
        // Subscribed before the script runs, so the one start expected below shows that the click
        // reached the button exactly once.
        _engine.Audio.SoundStarted += sounds.Add;

        var code = Run("""
            wait-scene AutoplayTest
            wait-text Waiting
            click Go
            wait-text Clicked
            raise showBanner
            wait-text "Banner up"
            key Escape
            wait 1.5
            screenshot end.png
            """);

        Assert.Equal(AutoplayRunner.ExitDone, code);
        Assert.Equal(1, _escapes);
        Assert.Equal(["ui/click"], sounds);
        Assert.Equal(
            [
                "line 1: wait-scene AutoplayTest", "line 2: wait-text Waiting", "line 3: click Go", "line 4: wait-text Clicked",
                "line 5: raise showBanner", "line 6: wait-text \"Banner up\"", "line 7: key Escape", "line 8: wait 1.5",
                "line 9: screenshot end.png (skipped: the headless backend draws no pixels)", AutoplayRunner.DoneLine,
            ],
            Lines.Select(l => l.StartsWith("autoplay t=", StringComparison.Ordinal) ? l[(l.IndexOf(' ', 9) + 1)..] : l));
        // The wait counts engine seconds from the end of the key press.
        var times = Lines[..^1].Select(l => double.Parse(l["autoplay t=".Length..l.IndexOf(' ', 9)], System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        // Index 6 is the key step and 7 the wait. The wait can end up to one frame late, as it is
        // checked once per frame, and the further 0.001 allows for the rounding of printed times.
        Assert.InRange(times[7] - times[6], 1.5 - 0.001, 1.5 + 1.0 / 60 + 0.001);
        Assert.False(File.Exists("end.png"));
    }

    [Theory]
    [InlineData("wait-scene Elsewhere 0.5", 0.5, "timed out after 0.5 s: no scene 'Elsewhere' was loaded")]
    [InlineData("click Nobody 0.25", 0.25, "timed out after 0.25 s: no active button or selectable named 'Nobody'")]
    [InlineData("click Hidden 0.25", 0.25, "timed out after 0.25 s: 'Hidden' is covered by 'Cover'")]
    [InlineData("wait-text \"Absent\" 1", 1, "timed out after 1 s: no visible text held \"Absent\"")]
    [InlineData("wait-text \"Invisible words\" 0.2", 0.2, "timed out after 0.2 s: no visible text held \"Invisible words\"")]
    [InlineData("wait-event EventOnGameOver 0.4", 0.4, "timed out after 0.4 s: no EventOnGameOver came from the match")]
    [InlineData("raise noSuchChannel 0.1", 0.1, "timed out after 0.1 s: no channel named 'noSuchChannel'")]
    [InlineData("raise withPayload", 0, "'withPayload' is a StringEventChannel, not a channel without payload")]
    public void A_step_that_cannot_finish_fails_the_run_naming_it(string failing, double seconds, string why)
    {
        var code = Run($"wait-scene AutoplayTest\n{failing}\nwait-text Never");

        Assert.Equal(AutoplayRunner.ExitFailed, code);
        var last = Lines[^1];
        Assert.Equal($"{AutoplayRunner.FailedLine} line 2: {failing}: {why}", last);
        // One line for the finished wait-scene and one for the failure, so nothing was printed for
        // the third step.
        Assert.Equal(2, Lines.Length);
        // The time printed when wait-scene finished is when the failing step began, and its
        // timeout is measured from there. The payload case expects 0 seconds, since waiting cannot
        // change the channel's type.
        var started = double.Parse(Lines[0]["autoplay t=".Length..Lines[0].IndexOf(' ', 9)], System.Globalization.CultureInfo.InvariantCulture);
        // The printed times are rounded to the millisecond.
        Assert.InRange(_engine.Time.RealtimeSinceStartupAsDouble - started, seconds - 0.001, seconds + 1.0 / 60 + 0.001);
        // Still the first text: a click on the covered button would have made it "Hidden clicked",
        // and a click let through to Go "Clicked".
        Assert.Equal("Waiting", StatusText());
    }

    [Fact]
    public void A_click_waits_for_its_button_to_appear_and_the_mouse_stays_where_it_clicked()
    {
        // The scene is still loading when the script starts.
        Assert.Equal(AutoplayRunner.ExitDone, Run("click Go"));

        Assert.Equal("Clicked", StatusText());
        using var current = _engine.MakeCurrent();
        // The pointer is left at the middle of the button after the script has ended, not moved
        // back to where it was.
        Assert.Equal(GameObject.Find("Go")!.rectTransform!.WorldRect.center, _input.MousePosition);
    }
}
