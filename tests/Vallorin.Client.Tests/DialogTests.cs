/*
 * Checks the toasts and the two-button dialog of the menu. The constructor registers their
 * templates and listens on the shared uiAudio channel, collecting event names in _sounds. Tests
 * call the static Show and Prompt, find the resulting objects by type, then press buttons directly
 * or let time pass.
 */
using Vallorin.Audio;
using Vallorin.Engine;
using Vallorin.Engine.Headless;
using Vallorin.Engine.UI;
using Vallorin.Menu;

namespace Vallorin.Client.Tests;

public sealed class DialogTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly List<string?> _sounds = [];

    public DialogTests()
    {
        ShellTemplates.RegisterResources(_host.Engine);
        ShellAssets.Current.uiAudio.Register(e => _sounds.Add(e.soundEvent));
    }

    public void Dispose() => _host.Dispose();

    private static NotificationPopup[] Toasts() => EngineObject.FindObjectsOfType<NotificationPopup>();

    private static MenuWithChoice[] Dialogs() => EngineObject.FindObjectsOfType<MenuWithChoice>();

    [Fact]
    public void A_toast_without_icon_shows_the_text_alone()
    {
        NotificationPopup.Show("Not connected.");
        _host.Step();

        var toast = Assert.Single(Toasts());
        Assert.Equal("Not connected.", toast.text!.text);
        Assert.False(toast.image!.gameObject.activeSelf);
        // The frame holds only the background and the text; an icon that was still drawn would add
        // a third entry.
        Assert.Equal([DrawKind.RoundedRect, DrawKind.Text], _host.Renderer.LastFrame.Select(d => d.Kind));
    }

    [Fact]
    public void A_toast_with_an_icon_shows_it()
    {
        var sprite = Sprite.Create(new Texture2D(4, 4, "icon"));

        NotificationPopup.Show("Friend added.", sprite);

        var toast = Assert.Single(Toasts());
        Assert.True(toast.image!.gameObject.activeSelf);
        Assert.Same(sprite, toast.image.sprite);
    }

    [Fact]
    public void Each_toast_lives_ten_seconds_from_its_own_call()
    {
        NotificationPopup.Show("first");
        // On one clock the first toast starts at 0 and the other two at 4. At 10.1 only the first
        // is past ten seconds, and at 14.2 the others are too, so a new toast neither replaces nor
        // prolongs an older one.
        _host.StepSeconds(4);
        NotificationPopup.Show("second");
        NotificationPopup.Show("third");
        Assert.Equal(3, Toasts().Length);

        _host.StepSeconds(6.1);
        Assert.Equal(["second", "third"], Toasts().Select(t => t.text!.text));

        _host.StepSeconds(4.1);
        Assert.Empty(Toasts());
    }

    [Fact]
    public void A_button_without_action_plays_its_cue_and_closes_the_dialog()
    {
        var rightCalls = 0;
        // The left action is null: pressing that button must still close the dialog and play the
        // click, without running the right action.
        MenuWithChoice.Prompt("Delete this army?", null, () => rightCalls++, "Keep", "Delete");
        _host.Step();
        var dialog = Assert.Single(Dialogs());
        Assert.Equal("Delete this army?", dialog.text!.text);
        Assert.Equal(["Keep", "Delete"], new[] { dialog.leftButton!, dialog.rightButton! }.Select(b => b.GetComponentInChildren<Text>()!.text));

        dialog.leftButton!.Press();
        _host.Step();

        Assert.Empty(Dialogs());
        Assert.Equal([ShellAssets.ClickEvent], _sounds);
        Assert.Equal(0, rightCalls);
    }

    [Fact]
    public void An_action_that_prompts_again_leaves_only_the_new_dialog()
    {
        MenuWithChoice.Prompt("First?", null, () => MenuWithChoice.Prompt("Second?", null, null, "No", "Yes"), "No", "Yes");
        _host.Step();

        var first = Assert.Single(Dialogs());
        first.rightButton!.Press();
        // A second press before any frame has passed. If it ran the action again there would be
        // two dialogs asking "Second?", and Single below would fail.
        first.rightButton.Press();
        _host.Step();

        Assert.Equal("Second?", Assert.Single(Dialogs()).text!.text);
    }
}
