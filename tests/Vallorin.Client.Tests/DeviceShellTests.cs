/*
 * Checks small device-facing components one by one: deep links, the back key, the battery bar, web
 * page buttons, screen and touch settings, and vibration. A test adds the component to a new
 * object, steps frames where it needs them to start, and reads the outcome from the component, the
 * log or shared state such as DeviceState.Current. Addresses that would open a browser land in a
 * list, because the host is given that list's Add as its UrlOpener.
 */
using Vallorin.Engine;
using Vallorin.Engine.Headless;
using Vallorin.Engine.UI;
using Vallorin.Menu;

namespace Vallorin.Client.Tests;

public sealed class DeviceShellTests : IDisposable
{
    private readonly List<Uri> _opened = [];
    private readonly HeadlessHost _host;

    public DeviceShellTests() => _host = new HeadlessHost(options: new EngineOptions { UrlOpener = _opened.Add });

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_start_link_is_recorded_and_logged_without_control_characters_and_later_links_too()
    {
        // Set before the manager exists, since it picks up the start link when it is added; no
        // frame is stepped before the checks. The link holds CR, LF, a bell and U+2028. The last
        // is a line separator that char.IsControl does not report, so filtering by that test alone
        // would leave it in.
        DeepLinks.Current.AbsoluteUrl = "https://vallorin.example/replay/7\r\n[Error] forged\u2028line\u0007";
        var manager = new GameObject("Links").AddComponent<DeepLinkManager>();

        Assert.Equal("https://vallorin.example/replay/7[Error] forgedline", manager.deeplinkURL);
        Assert.Contains(_host.Engine.Log.Entries, e => e.Text == "DEEP LINK: https://vallorin.example/replay/7[Error] forgedline");

        DeepLinks.Current.Activate("vallorin://match/9");
        Assert.Equal("vallorin://match/9", manager.deeplinkURL);

        // Destroyed at once, so a manager still subscribed to later links would show up as a log
        // entry containing "after".
        EngineObject.DestroyImmediate(manager.gameObject);
        DeepLinks.Current.Activate("vallorin://after");
        Assert.DoesNotContain(_host.Engine.Log.Entries, e => e.Text.Contains("after", StringComparison.Ordinal));
    }

    [Fact]
    public void Without_a_start_link_nothing_is_logged()
    {
        new GameObject("Links").AddComponent<DeepLinkManager>();

        Assert.DoesNotContain(_host.Engine.Log.Entries, e => e.Text.StartsWith(DeepLinkManager.LogPrefix, StringComparison.Ordinal));
    }

    [Fact]
    public void The_back_key_presses_its_button_and_a_back_key_without_one_removes_itself()
    {
        var canvas = UiBuilder.CreateCanvas("Canvas");
        var presses = 0;
        var button = UiBuilder.CreateButton("Back", canvas.transform, "Back", () => presses++);
        button.gameObject.AddComponent<BackButton>();
        // This object has no Button beside its BackButton, which is the case that makes the
        // component remove itself in its first frame.
        var lone = new GameObject("Lone").AddComponent<BackButton>();
        _host.Step();
        Assert.True(lone.IsDestroyed);

        _host.PressKey(KeyCode.Escape);
        _host.Step();

        // Exactly one press, although a further frame was stepped after the key: the key acts
        // once, not once per frame.
        Assert.Equal(1, presses);
    }

    /// <summary>
    /// The rows sit on the band edges: 0.2 already counts as med, 0.39 still does, and 0.4 is high.
    /// A level of -1 gives a full bar in the high colour instead of an empty one.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0.1f, "low")]
    [InlineData(0.2f, 0.2f, "med")]
    [InlineData(0.39f, 0.39f, "med")]
    [InlineData(0.4f, 0.4f, "high")]
    [InlineData(-1f, 1f, "high")]
    public void The_battery_bar_fills_to_the_level_with_the_colour_of_its_band(float level, float fill, string band)
    {
        var bar = UiBuilder.CreateImage("Bar", UiBuilder.CreateCanvas("Canvas").transform, Color.white);
        var gauge = bar.gameObject.AddComponent<BatteryStatus>();
        // The bar and the reader are set before the first frame, because that frame starts the
        // gauge and takes the first reading.
        gauge.batteryBar = bar;
        gauge.readLevel = () => level;
        _host.Step();

        Assert.Equal(fill, bar.fillAmount);
        Assert.Equal(band switch { "low" => gauge.low, "med" => gauge.med, _ => gauge.high }, bar.color);
    }

    [Fact]
    public void The_battery_is_read_at_the_first_frame_after_the_refresh_time_not_at_it()
    {
        var reads = 0;
        var gauge = new GameObject("Battery").AddComponent<BatteryStatus>();
        gauge.readLevel = () =>
        {
            reads++;
            return 0.5f;
        };
        // Whole-second frames: the first frame starts the gauge and counts its own second.
        _host.FrameTime = 1;
        _host.Step();
        Assert.Equal(1, reads);

        // The elapsed time is 1 after the first frame and 5 after these four. At exactly 5 there
        // is still only one read; the next frame passes it and brings the second.
        _host.Step(4);
        Assert.Equal((1, 5f), (reads, gauge.elapsedTime));
        _host.Step();
        Assert.Equal(2, reads);
    }

    [Fact]
    public void A_web_page_button_opens_its_address_and_nothing_else()
    {
        var open = new GameObject("Page").AddComponent<OpenUrl>();
        open.url = "https://vallorin.example/privacy";
        open.Open();
        // An address with the file scheme must not reach the opener, so the list still holds the
        // https address alone.
        open.url = "file:///etc/passwd";
        open.Open();

        Assert.Equal([new Uri("https://vallorin.example/privacy")], _opened);
    }

    [Fact]
    public void Device_settings_keep_the_screen_awake_run_at_60_and_take_one_touch_only_while_asked()
    {
        // Starts from 30 so that the 60 checked below can only come from SetFPS.
        _host.Window.TargetFrameRate = 30;
        var go = new GameObject("Device");
        go.AddComponent<SetFPS>();
        go.AddComponent<ScreenLockManager>();
        var touch = new GameObject("Touch").AddComponent<MultiTouchManager>();
        var label = UiBuilder.CreateText("Install", UiBuilder.CreateCanvas("Canvas").transform, "");
        label.gameObject.AddComponent<InstallModeView>();
        _host.Step();

        Assert.Equal(60, _host.Window.TargetFrameRate);
        Assert.Equal(DeviceState.NeverSleep, DeviceState.Current.SleepTimeout);
        Assert.False(DeviceState.Current.MultiTouchEnabled);
        Assert.Equal(InstallMode.Name, label.text);
        // Multi-touch is off only while the manager lives; destroying it must switch it back on.
        EngineObject.DestroyImmediate(touch.gameObject);
        Assert.True(DeviceState.Current.MultiTouchEnabled);
    }

    [Fact]
    public void Vibrations_are_taken_only_once_the_service_has_started()
    {
        // Asked before the service exists, so it is not counted. The call with a length of 0 below
        // is not counted either, which leaves the middle one.
        Vibration.Vibrate(50);
        new GameObject("Vibration").AddComponent<VibrationManager>();
        _host.Step();
        Vibration.Vibrate(50);
        Vibration.Vibrate(0);

        Assert.Equal(1, Vibration.Asked);
    }
}
