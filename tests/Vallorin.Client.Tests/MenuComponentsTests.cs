/*
 * Exercises small menu components on a headless engine: panel switches, flag reactors, toggles,
 * count badges, number texts, screen scaling and a fallback camera. Each test builds its own
 * objects, variables and event channels, drives them by raising a channel or changing a value, and
 * reads the outcome from active flags, texts, scale or camera state. Where a component needs its
 * fields before it is enabled, it is added to a deactivated object that is activated once they are
 * filled; the other tests add it directly and step the host before checking. xUnit creates a new
 * instance of the class for each case, so the host and canvas are not shared between cases.
 */
using System.Globalization;
using Vallorin.Audio;
using Vallorin.Engine;
using Vallorin.Engine.Headless;
using Vallorin.Engine.UI;
using Vallorin.Framework.DataAssets.EventChannels;
using Vallorin.Framework.DataAssets.Variables;
using Vallorin.Framework.UI;

namespace Vallorin.Client.Tests;

public sealed class MenuComponentsTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    /// <summary>
    /// Field initialisers run in textual order, so the host already exists when this canvas is
    /// created.
    /// </summary>
    private readonly Canvas _canvas = UiBuilder.CreateCanvas("Canvas");

    public void Dispose() => _host.Dispose();

    /// <summary>A panel under a layer of its own, counting its openings.</summary>
    private (GameObject Panel, Func<int> Openings) Panel()
    {
        var layer = UiBuilder.CreateCanvas("PanelLayer");
        var panel = UiBuilder.CreateRect("Panel", layer.transform).gameObject;
        var openings = 0;
        // The panel is active before the listener is attached, so the count starts at 0 and covers
        // later activations. The returned function reads the live counter, not a snapshot of it.
        panel.AddComponent<TriggerEvents>().onEnable.AddListener(() => openings++);
        return (panel, () => openings);
    }

    /// <summary>
    /// Two raises give one opening when the second finds the panel already open, and two when that
    /// second raise has to fire the enabling event again.
    /// </summary>
    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 2)]
    public void Raising_the_channel_of_an_open_panel_reopens_it_only_when_asked(bool reopen, int openings)
    {
        var (panel, count) = Panel();
        var channel = DataAsset.CreateInstance<VoidEventChannel>("open");
        var activator = new GameObject("Activator");
        // Deactivated first, so that the channel and panel are set by the time the component is
        // enabled.
        activator.SetActive(false);
        var show = activator.AddComponent<SetActiveOnEventChannel>();
        show.eventChannel = channel;
        show.panel = panel;
        show.shouldForOnEnableIfAlreadyEnabled = reopen;
        activator.SetActive(true);
        // Enabling the activator is enough to hide the panel; nothing has been raised yet.
        Assert.False(panel.activeSelf);

        channel.Raise();
        channel.Raise();

        Assert.True(panel.activeSelf);
        Assert.Equal(openings, count());
        // Immediate destruction lets the listener count be read without stepping a frame. A count
        // of 0 proves the component unregistered itself, so the longer-lived channel keeps no
        // reference to it.
        EngineObject.DestroyImmediate(activator);
        Assert.Equal(0, channel.ListenerCount);
    }

    [Fact]
    public void A_panel_matching_its_layer_turns_its_parent_layer_and_its_own_on_and_off_with_it()
    {
        var (panel, _) = Panel();
        var layer = panel.transform.parent!.GetComponent<Canvas>()!;
        // The component sits on a canvas of its own, so two canvases have to follow the panel: the
        // panel's parent and this one. No event channel is set, because the test calls Show and
        // Visibility directly.
        var own = UiBuilder.CreateCanvas("Activator");
        own.gameObject.SetActive(false);
        var show = own.gameObject.AddComponent<SetActiveOnEventChannel>();
        show.panel = panel;
        show.matchCanvas = true;
        own.gameObject.SetActive(true);
        Assert.Equal((false, false), (layer.enabled, own.enabled));

        show.Show();
        Assert.Equal((true, true), (layer.enabled, own.enabled));

        show.Visibility(false);
        Assert.Equal((false, false), (layer.enabled, own.enabled));
    }

    [Fact]
    public void A_flag_changed_while_disabled_acts_only_once_enabled_again_or_on_the_update_channel()
    {
        var flag = DataAsset.CreateInstance<BoolVariable>("flag");
        var update = DataAsset.CreateInstance<VoidEventChannel>("update");
        var go = new GameObject("Reactor");
        go.SetActive(false);
        var action = go.AddComponent<ActionOnBoolVariable>();
        action.variable = flag;
        action.updateWithEvent = update;
        var seen = new List<bool>();
        action.onTrue.AddListener(() => seen.Add(true));
        action.onFalse.AddListener(() => seen.Add(false));
        go.SetActive(true);
        // Being enabled reports the current value once, here the flag's initial false.
        Assert.Equal([false], seen);

        go.SetActive(false);
        flag.Value = true;
        Assert.Equal([false], seen);
        // The update channel is heard although the object is inactive, and it reports the value
        // the flag has now.
        update.Raise();
        Assert.Equal([false, true], seen);
        // This change goes unreported while the object is inactive; the activation that follows
        // reports it, which adds the last false.
        flag.Value = false;
        go.SetActive(true);
        Assert.Equal([false, true, false], seen);
    }

    [Fact]
    public void A_toggle_shows_its_flag_without_a_sound_and_sets_it_with_the_cue_of_its_direction()
    {
        var flag = DataAsset.CreateInstance<BoolVariable>("music");
        flag.Value = true;
        var audio = DataAsset.CreateInstance<AudioEventChannel>("ui");
        var played = new List<string?>();
        audio.Register(e => played.Add(e.soundEvent));
        // Both cues play on the same channel, so one list records their sounds in order.
        AudioCue Cue(string sound)
        {
            var cue = DataAsset.CreateInstance<AudioCue>(sound);
            cue.soundEvent = sound;
            cue.playAudioEventChannel = audio;
            return cue;
        }
        var go = UiBuilder.CreateRect("Music", _canvas.transform).gameObject;
        go.SetActive(false);
        var toggle = go.AddComponent<Toggle>();
        var binder = go.AddComponent<BoolVariableToggler>();
        binder.boolToToggle = flag;
        binder.toggleOnCue = Cue("on");
        binder.toggleOffCue = Cue("off");
        go.SetActive(true);
        // The binder copies the flag into the toggle by the end of this frame. The empty list
        // below shows that this copy plays no cue.
        _host.Step();
        Assert.True(toggle.isOn);
        Assert.Empty(played);

        // The flag ends at true, where it began, so the played list is what proves that both
        // changes went through.
        toggle.isOn = false;
        toggle.isOn = true;

        Assert.True(flag.Value);
        Assert.Equal(["off", "on"], played);
    }

    /// <summary>
    /// At 0 both panels are hidden but their texts are still written. At 1234 the badge stays plain
    /// while the number of things takes the culture's separator.
    /// </summary>
    [Theory]
    [InlineData(0, false, "0", "0")]
    [InlineData(3, true, "3", "3")]
    [InlineData(1234, true, "1234", "1\u202F234")]
    public void Count_badges_show_above_zero_and_only_the_numbers_of_things_are_grouped(int count, bool shown, string badge, string things)
    {
        var before = CultureInfo.CurrentCulture;
        // A device that groups thousands with a narrow space: the grouped count must follow it.
        var device = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        // InvariantCulture itself is read-only; its clone can be changed.
        device.NumberFormat.NumberGroupSeparator = "\u202F";
        CultureInfo.CurrentCulture = device;
        try
        {
            var variable = DataAsset.CreateInstance<IntVariable>("count");
            variable.Value = count;
            var badgePanel = new GameObject("Badge");
            var badgeText = UiBuilder.CreateText("BadgeText", _canvas.transform, "");
            var alert = new GameObject("Alert").AddComponent<NotificationCountAlert>();
            alert.intVariableToAlert = variable;
            alert.panel = badgePanel;
            alert.countText = badgeText;

            var channel = DataAsset.CreateInstance<IntEventChannel>("things");
            var thingsPanel = new GameObject("Things");
            var thingsText = UiBuilder.CreateText("ThingsText", _canvas.transform, "");
            var holder = new GameObject("Holder");
            holder.SetActive(false);
            var number = holder.AddComponent<AlertNumberOfThings>();
            number.panel = thingsPanel;
            number.text = thingsText;
            number.onNumberOfThingsChanged = channel;
            holder.SetActive(true);
            Assert.False(thingsPanel.activeSelf);
            _host.Step();
            // The badge takes its count from a variable, but the number of things arrives only
            // through this raise, so its component must be listening by now.
            channel.Raise(count);

            Assert.Equal((shown, badge), (badgePanel.activeSelf, badgeText.text));
            Assert.Equal((shown, things), (thingsPanel.activeSelf, thingsText.text));
        }
        finally
        {
            // Restored even when an assertion throws, or later code on this thread would format
            // numbers with the narrow space.
            CultureInfo.CurrentCulture = before;
        }
    }

    [Fact]
    public void A_count_badge_replays_its_appearance_on_every_update()
    {
        var variable = DataAsset.CreateInstance<IntVariable>("count");
        variable.Value = 2;
        var changed = DataAsset.CreateInstance<VoidEventChannel>("changed");
        var panel = new GameObject("Badge");
        var appearances = 0;
        panel.AddComponent<TriggerEvents>().onEnable.AddListener(() => appearances++);
        var alert = new GameObject("Alert").AddComponent<NotificationCountAlert>();
        alert.intVariableToAlert = variable;
        alert.onChanged = changed;
        alert.panel = panel;
        _host.Step();

        changed.Raise();
        changed.Raise();

        // One appearance comes from the first step and one from each raise, although the value
        // stays at 2 throughout.
        Assert.Equal(3, appearances);
    }

    [Fact]
    public void A_number_text_follows_its_variable_without_grouping()
    {
        var variable = DataAsset.CreateInstance<IntVariable>("gold");
        var text = UiBuilder.CreateText("Gold", _canvas.transform, "");
        text.gameObject.AddComponent<SetTextToIntVariable>().IntVariable = variable;
        _host.Step();

        // No frame is stepped between the change and the check, so the text has to be updated by
        // the variable's own notification.
        variable.Value = 12345;
        Assert.Equal("12345", text.text);
        variable.Value = -7;
        Assert.Equal("-7", text.text);
    }

    [Fact]
    public void Any_listed_channel_deactivates_the_object()
    {
        var first = DataAsset.CreateInstance<VoidEventChannel>("first");
        var second = DataAsset.CreateInstance<VoidEventChannel>("second");
        var go = new GameObject("Popup");
        go.AddComponent<DeactivateOnEvent>().eventsToDeactivateOn.AddRange([first, second]);
        _host.Step();

        // Raising the second entry shows that the component listens beyond the first one in its
        // list.
        second.Raise();

        Assert.False(go.activeSelf);
    }

    /// <summary>
    /// Wider screens get a smaller scale. 1.7475 is halfway between 1.33 and 2.165, and 1.25 is
    /// halfway between 2 and 0.5, so the scale is linear in between; aspects of 3 and 1 lie outside
    /// and stay at the bounds.
    /// </summary>
    [Theory]
    [InlineData(3f, 0.5f)]
    [InlineData(2.165f, 0.5f)]
    [InlineData(1.7475f, 1.25f)]
    [InlineData(1.33f, 2f)]
    [InlineData(1f, 2f)]
    public void Scale_follows_the_screen_shape_between_its_bounds(float aspect, float scale)
    {
        var camera = new GameObject("MainCamera") { tag = "MainCamera" }.AddComponent<Camera>();
        camera.aspect = aspect;
        var go = new GameObject("Board");
        go.SetActive(false);
        var fit = go.AddComponent<ScaleWithAspectRatio>();
        fit.minScale = 0.5f;
        fit.maxScale = 2f;
        go.SetActive(true);
        _host.Step();

        // Compared to four decimals, because the interpolation works in floating point.
        Assert.Equal(scale, go.transform.localScale.X, 4);
    }

    [Fact]
    public void A_fallback_camera_is_off_while_another_camera_is_on()
    {
        var fallback = new GameObject("Fallback").AddComponent<Camera>();
        fallback.gameObject.AddComponent<CameraActiveIfNoOtherCameras>();
        _host.Step();
        Assert.True(fallback.enabled);

        var scene = new GameObject("SceneCamera").AddComponent<Camera>();
        _host.Step();
        Assert.False(fallback.enabled);

        // The removal gets two frames before the fallback is read, since Destroy is not the
        // immediate variant.
        EngineObject.Destroy(scene.gameObject);
        _host.Step(2);
        Assert.True(fallback.enabled);
    }
}
