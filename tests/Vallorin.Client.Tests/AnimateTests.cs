/*
 * Drives the interface animations and a few small scene helpers on a headless host whose clock
 * moves only when a test steps it. Each test builds an inactive element, sets its fields,
 * activates it and then counts frames of 0.125 seconds. Activating already plays the first frame
 * of an enable animation, so its progress is one frame ahead of the steps a test has made. The
 * last tests leave animation aside and cover showing, mirroring and flattening of objects.
 */
using System.Numerics;
using Vallorin.Engine;
using Vallorin.Engine.Headless;
using Vallorin.Engine.UI;
using Vallorin.Framework.DataAssets.EventChannels;
using Vallorin.Framework.DataAssets.Variables;
using Vallorin.Framework.UI;

namespace Vallorin.Client.Tests;

public sealed class AnimateTests : IDisposable
{
    /// <summary>
    /// The value equals the progress, so an expected position or scale can be read straight from
    /// the elapsed share of the animation.
    /// </summary>
    private static readonly AnimationCurve Rising = AnimationCurve.Linear(0, 0, 1, 1);
    /// <summary>
    /// An eighth of a second is exact in binary, so sums of frames hit the ends of delays and
    /// animations without rounding.
    /// </summary>
    private readonly HeadlessHost _host = new() { FrameTime = 0.125 };

    /// <summary>
    /// One frame runs before each test, so the clock stands at 0.125 when an element is activated.
    /// </summary>
    public AnimateTests() => _host.Step();

    public void Dispose() => _host.Dispose();

    /// <summary>An inactive element, so the animation's fields are set before it wakes.</summary>
    private static T Element<T>(out GameObject go) where T : Animate, new()
    {
        var canvas = UiBuilder.CreateCanvas("Canvas");
        go = GameObject.CreateUI("Element", canvas.transform);
        go.SetActive(false);
        // This is the resting place: an offset of 100 starts the element at X 110, and the
        // animation brings it back to 10.
        go.rectTransform!.anchoredPosition = new Vector2(10, 20);
        return go.AddComponent<T>();
    }

    [Fact]
    public void The_delay_holds_the_start_and_the_finish_comes_on_the_first_frame_after_the_end()
    {
        // Activation counts as the first 0.125 seconds. Three steps make 0.5, the end of the
        // delay, with X still 110; four more make 1.0, half of the movement, so 60; four more make
        // 1.5, the full way, so 10.
        var animate = Element<AnimateOnEnable>(out var go);
        animate.delay = 0.5f;
        animate.timeToAnimateIn = 1;
        animate.anchorOffset = new Vector3(100, 0, 0);
        animate.positionCurve = Rising;
        var finishedAt = -1f;
        animate.actionOnFinishedAnimation.Add(() => finishedAt = Time.unscaledTime);
        float X() => go.rectTransform!.anchoredPosition.X;

        go.SetActive(true);
        Assert.Equal(110f, X());
        _host.Step(3);
        Assert.Equal(110f, X());
        _host.Step(4);
        Assert.Equal(60f, X(), 3);
        _host.Step(4);
        Assert.Equal(10f, X());
        // Reaching the end value does not finish the animation; that takes one more frame.
        Assert.True(animate.IsAnimating);
        _host.Step();

        Assert.False(animate.IsAnimating);
        // One frame in the constructor and twelve in this test make 13 × 0.125 = 1.625.
        Assert.Equal(1.625f, finishedAt);
    }

    [Fact]
    public void A_long_frame_advances_the_animation_by_a_quarter_second_only()
    {
        var animate = Element<AnimateOnEnable>(out var go);
        animate.timeToAnimateIn = 1;
        animate.scaleCurve = Rising;
        go.SetActive(true);

        // The frame of two seconds counts as 0.25. With the 0.125 from activation that makes
        // 0.375, which is also the scale, as the animation lasts one second.
        _host.StepTime(2.0);

        Assert.Equal(0.375f, go.transform.localScale.X, 4);
    }

    [Fact]
    public void Enabling_again_restarts_the_animation_from_the_beginning()
    {
        var animate = Element<AnimateOnEnable>(out var go);
        animate.timeToAnimateIn = 0.5f;
        animate.scaleCurve = Rising;
        go.SetActive(true);
        // Activation and six steps make 0.875 seconds, well past the half second the animation
        // lasts.
        _host.Step(6);
        Assert.False(animate.IsAnimating);

        go.SetActive(false);
        go.SetActive(true);

        Assert.True(animate.IsAnimating);
        // The restart has played one frame again: 0.125 of 0.5 seconds is 0.25. Progress left over
        // from the first run would show here as a larger scale.
        Assert.Equal(0.25f, go.transform.localScale.X, 4);
    }

    [Fact]
    public void A_zero_offset_never_moves_the_element_and_fades_reach_canvas_group_and_sprite()
    {
        var animate = Element<AnimateOnEnable>(out var go);
        var group = go.AddComponent<CanvasGroup>();
        var sprite = go.AddComponent<SpriteRenderer>();
        animate.timeToAnimateIn = 1;
        // The curve runs from -5 to 5 to show that, without an anchorOffset, even a curve with
        // large values leaves the position alone.
        animate.positionCurve = AnimationCurve.Linear(0, -5, 1, 5);
        animate.alphaCurve = AnimationCurve.Constant(0, 1, 0.3f);
        go.SetActive(true);
        // Moved after activation, so an animation that wrote its remembered start position back
        // would be caught.
        go.rectTransform!.anchoredPosition = new Vector2(7, 7);

        _host.Step(3);

        Assert.Equal(new Vector2(7, 7), go.rectTransform.anchoredPosition);
        Assert.Equal(0.3f, group.alpha, 4);
        Assert.Equal(0.3f, sprite.color.a, 4);
    }

    [Fact]
    public void The_finished_callback_runs_before_the_object_is_deactivated()
    {
        var animate = Element<AnimateOnEnable>(out var go);
        animate.timeToAnimateIn = 0.25f;
        animate.setInActiveOnFinish = true;
        // Null until the callback runs, so the test also fails if the callback is never called.
        bool? activeInCallback = null;
        animate.actionOnFinishedAnimation.Add(() => activeInCallback = go.activeSelf);

        go.SetActive(true);
        _host.Step(3);

        Assert.True(activeInCallback);
        Assert.False(go.activeSelf);
    }

    [Fact]
    public void A_triggered_animation_waits_in_game_time_and_deactivation_ends_the_wait()
    {
        // Activation alone must not start this kind of animation; only Trigger does, after its
        // wait.
        var animate = Element<AnimateAfterTime>(out var go);
        animate.timeToAnimateIn = 1;
        go.SetActive(true);

        animate.Trigger(0.5f);
        // Three steps are 0.375 seconds, short of the wait; the fourth reaches 0.5 and starts the
        // animation.
        _host.Step(3);
        Assert.False(animate.IsAnimating);
        _host.Step();
        Assert.True(animate.IsAnimating);

        go.SetActive(false);
        go.SetActive(true);
        animate.Trigger(0.5f);
        go.SetActive(false);
        go.SetActive(true);
        // Eight steps are one second: past the 0.5 second wait but still inside the one second
        // animation. A wait that had survived the deactivation would therefore be seen as a
        // running animation.
        _host.Step(8);
        Assert.False(animate.IsAnimating);
    }

    [Fact]
    public void An_event_animation_starts_on_each_raise()
    {
        var channel = new VoidEventChannel();
        var animate = Element<AnimateOnEvent>(out var go);
        animate.eventChannel = channel;
        animate.timeToAnimateIn = 1;
        go.SetActive(true);
        _host.Step();
        Assert.False(animate.IsAnimating);

        // No step follows the raise, so the animation must start within the call itself.
        channel.Raise();

        Assert.True(animate.IsAnimating);
    }

    [Fact]
    public void Objects_follow_the_bool_setting_and_update_on_the_channel()
    {
        var variable = new BoolVariable { name = "showTips", InitialValue = true };
        var update = new VoidEventChannel();
        var tips = new[] { new GameObject("Tip1"), new GameObject("Tip2") };
        var shower = new GameObject("Shower");
        shower.SetActive(false);
        var show = shower.AddComponent<ShowGameObjectsIfBoolVariable>();
        // With showIfFalse set the meaning is turned round: the true variable hides the tips, and
        // false shows them.
        show.showIfFalse = true;
        show.variable = variable;
        show.updateWithEvent = update;
        show.gameObjects.AddRange(tips);

        shower.SetActive(true);
        Assert.All(tips, t => Assert.False(t.activeSelf));

        // A change of the variable alone has no effect; the objects are set again when the channel
        // is raised.
        variable.Value = false;
        Assert.All(tips, t => Assert.False(t.activeSelf));
        update.Raise();
        Assert.All(tips, t => Assert.True(t.activeSelf));
    }

    [Fact]
    public void A_mirror_copies_the_object_own_flag_not_its_hierarchy_state()
    {
        var parent = new GameObject("Parent");
        var source = new GameObject("Source");
        source.transform.SetParent(parent.transform, false);
        var copy = new GameObject("Copy");
        copy.SetActive(false);
        var mirror = new GameObject("Mirror").AddComponent<SetActiveMirror>();
        mirror.gameObjectToMirror = source;
        mirror.gameObjectsToSetActive.Add(copy);

        // The source keeps its own flag while its parent is off, so the copy, which began
        // inactive, is switched on. Only switching off the source itself switches the copy off.
        parent.SetActive(false);
        _host.Step();
        Assert.True(copy.activeSelf);

        source.SetActive(false);
        _host.Step();
        Assert.False(copy.activeSelf);
    }

    [Fact]
    public void Deconstructing_flattens_the_panel_and_draws_texts_over_images()
    {
        var canvas = UiBuilder.CreateCanvas("Canvas");
        var holder = UiBuilder.CreateRect("Holder", canvas.transform);
        var panel = UiBuilder.CreateRect("Panel", holder);
        panel.gameObject.AddComponent<VerticalLayoutGroup>();
        UiBuilder.CreateText("Label", panel, "text");
        UiBuilder.CreateImage("Zeta", panel, Color.white);
        var box = UiBuilder.CreateRect("Box", panel);
        box.gameObject.AddComponent<HorizontalLayoutGroup>();
        UiBuilder.CreateImage("Alpha", box, Color.white);
        panel.gameObject.AddComponent<DeconstructHierarchy>();
        // The layout groups place the children in this frame; a position taken earlier would not
        // be the one to preserve.
        _host.Step();
        var labelPosition = panel.Find("Label")!.position;

        _host.StepSeconds(1.2);

        // All elements end as direct children of the holder. Later siblings are drawn on top, so
        // the label comes last, after Zeta, although it was created first.
        Assert.Equal(["Alpha", "Box", "Panel", "Zeta", "Label"], holder.Cast<Transform>().Select(t => t.gameObject.name));
        Assert.Empty(canvas.GetComponentsInChildren<LayoutGroup>(includeInactive: true));
        Assert.Equal(labelPosition, holder.Find("Label")!.position);
    }
}
