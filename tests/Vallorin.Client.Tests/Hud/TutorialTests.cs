/*
 * Exercises the tutorial's message popup, two interface modification assets and the asset copy
 * without any match running. The constructor makes the headless engine current before a test
 * creates its first object, and Dispose ends that before the host itself goes. The popup tests
 * build the view by hand, feed it messages and let time pass by stepping frames, 60 to the second.
 * The modification and copy tests need no frames: they call the assets directly and read the
 * objects straight afterwards.
 */
using Vallorin.Client.Bindings;
using Vallorin.Engine;
using Vallorin.Engine.Headless;
using Vallorin.Engine.UI;
using Vallorin.Hud;

namespace Vallorin.Client.Tests.Hud;

/// <summary>The tutorial's message popup, the interface modifications and the asset copy, on a bare engine.</summary>
public sealed class TutorialTests : IDisposable
{
    private readonly HeadlessHost _host = new(320, 200);
    private readonly IDisposable _current;

    public TutorialTests() => _current = _host.Engine.MakeCurrent();

    public void Dispose()
    {
        _current.Dispose();
        _host.Dispose();
    }

    [Fact]
    public void A_stream_of_messages_keeps_the_popup_until_a_second_after_the_last()
    {
        var popup = new GameObject("Popup").AddComponent<MessagePopupView>();
        popup.panel = new GameObject("Panel");
        popup.panel.SetActive(false);
        popup.text = UiBuilder.CreateText("Text", UiBuilder.CreateCanvas("C").transform, "");
        _host.Step();
        popup.ReceivedMessage("Build a miner");
        // Half a second at 60 frames a second, so the popup is still open when the message
        // repeats.
        _host.Step(30);
        // A marker written behind the view's back: if the repeat wrote its text again, the marker
        // would be gone.
        popup.text.text = "untouched";
        popup.ReceivedMessage("Build a miner");
        Assert.Equal("untouched", popup.text.text); // a repeat while shown rewrites nothing
        _host.Step(40);
        Assert.True(popup.panel.activeSelf); // 1.17 s after the first, 0.67 s after the second
        // Now 70 frames, about 1.17 s, have passed since the repeat, which is over the one second
        // the popup stays.
        _host.Step(30);
        Assert.False(popup.panel.activeSelf);
        // Once the popup has closed, the same text counts as new here: the panel opens and the
        // marker is overwritten.
        popup.ReceivedMessage("Build a miner");
        Assert.True(popup.panel.activeSelf);
        Assert.Equal("Build a miner", popup.text.text);
    }

    [Fact]
    public void A_message_of_a_tick_simulated_again_shows_nothing_a_second_time()
    {
        var popup = new GameObject("Popup").AddComponent<MessagePopupView>();
        popup.panel = new GameObject("Panel");
        popup.panel.SetActive(false);
        popup.text = UiBuilder.CreateText("Text", UiBuilder.CreateCanvas("C").transform, "");
        _host.Step();
        popup.OnMessageEvent(new Simulation.EventOnMessage { Message = "Build a miner" });
        Assert.True(popup.panel.activeSelf);
        // 70 frames are about 1.17 s, enough for the popup to close by itself before the repeat
        // arrives.
        _host.Step(70);
        Assert.False(popup.panel.activeSelf);

        // The same tick raising the same message again, after the popup closed: it stays closed.
        popup.OnMessageEvent(new Simulation.EventOnMessage { Message = "Build a miner" });
        Assert.False(popup.panel.activeSelf);
        popup.OnMessageEvent(new Simulation.EventOnMessage { Message = "Now attack" });
        Assert.Equal((true, "Now attack"), (popup.panel.activeSelf, popup.text.text));
    }

    [Fact]
    public void Modifications_act_on_their_registered_objects_and_are_lifted_again()
    {
        var hide = DataAsset.CreateInstance<HideUISpecAsset>("HideBar");
        var block = DataAsset.CreateInstance<DisableInteractionsUISpecAsset>("BlockBar");
        var bar = new GameObject("Bar");
        var group = bar.AddComponent<CanvasGroup>();
        var overlay = new GameObject("Overlay").AddComponent<HudInfoEffect>();
        // Only the bar is registered below, so the effect on this child has to be reached through
        // its parent.
        overlay.transform.SetParent(bar.transform);
        var other = new GameObject("Other").AddComponent<CanvasGroup>();
        hide.Register(bar);
        block.Register(bar);

        hide.Added();
        block.Added();
        Assert.Equal((0f, false, false), (group.alpha, group.interactable, overlay.gameObject.activeSelf));
        // This group was never registered and keeps its full alpha and its interaction.
        Assert.Equal((1f, true), (other.alpha, other.interactable));
        hide.Removed();
        block.Removed();
        Assert.Equal((1f, true, true), (group.alpha, group.interactable, overlay.gameObject.activeSelf));

        // Once unregistered, the bar must be left alone by a later Added, so its alpha stays at 1.
        hide.UnRegister(bar);
        hide.Added();
        Assert.Equal(1f, group.alpha);
    }

    [Fact]
    public void A_copy_keeps_its_sources_name_and_a_missing_source_gives_a_default_one()
    {
        var source = DataAsset.CreateInstance<PromptUserToTriggerEvent>("AskToAttack");
        source.message = "Attack now?";
        var copy = DataAssetExtension.Clone(source);
        Assert.NotSame(source, copy);
        Assert.Equal(("AskToAttack", "Attack now?"), (copy.name, copy.message));

        // The type is spelled out because a bare null gives the compiler nothing to infer it from.
        var fallback = DataAssetExtension.Clone<PromptUserToTriggerEvent>(null);
        Assert.Equal("", fallback.message);
        Assert.Contains(_host.Engine.Log.Entries, e => e.Text == "DataAsset was null. Returning default PromptUserToTriggerEvent object.");
    }
}
