/*
 * Covers small client helpers that share one headless host and canvas: relative times, text links,
 * scroll arrows, scaling to a parent, blood colours, card frames, skeleton attachments and the
 * touch effect. Interface tests build real objects, step the host so that layout and drawing
 * happen, then click where the last frame drew something or read the resulting state. Opened
 * addresses land in a list instead of a browser, so link tests can compare them exactly.
 */
using System.Numerics;
using Vallorin.Client.Bindings;
using Vallorin.Deterministic;
using Vallorin.Engine;
using Vallorin.Engine.Headless;
using Vallorin.Engine.Skeleton;
using Vallorin.Engine.UI;
using Vallorin.Framework.UI;
using Vallorin.Framework.Utilities;
using Vallorin.Presentation;
using Vallorin.Simulation;
using LogLevel = Vallorin.Engine.LogLevel;

namespace Vallorin.Client.Tests;

public sealed class ShellUtilitiesTests : IDisposable
{
    private readonly List<Uri> _opened = [];
    private readonly HeadlessHost _host;
    private readonly Canvas _canvas;

    public ShellUtilitiesTests()
    {
        // The opener only records the address, so no test launches anything.
        _host = new HeadlessHost(options: new EngineOptions { UrlOpener = _opened.Add });
        _canvas = UiBuilder.CreateCanvas("Canvas");
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// A unit changes only once its count passes the limit: 3600 seconds still reads as 60 minutes,
    /// while 61 minutes becomes 1 hour. Likewise 24 hours stays in hours and 25 becomes 1 day.
    /// Fractions are cut, so 3 days and 5 hours gives 3 days, and a negative difference reads as
    /// "Just now".
    /// </summary>
    [Theory]
    [InlineData(-300, "Just now")]
    [InlineData(59, "Just now")]
    [InlineData(60, "1 minutes ago")]
    [InlineData(59 * 60 + 59, "59 minutes ago")]
    [InlineData(60 * 60, "60 minutes ago")]
    [InlineData(61 * 60, "1 hours ago")]
    [InlineData(23 * 3600 + 59 * 60, "23 hours ago")]
    [InlineData(24 * 3600, "24 hours ago")]
    [InlineData(25 * 3600, "1 days ago")]
    [InlineData(3 * 86400 + 5 * 3600, "3 days ago")]
    public void Relative_times_floor_to_the_largest_unit_that_fits(int seconds, string expected) =>
        Assert.Equal(expected, TimeDifferenceFormatter.Simple(TimeSpan.FromSeconds(seconds)));

    /// <summary>
    /// Returns the text together with the rectangle where its link was drawn, so tests can click
    /// the real position. The opener is added after the text is set, which makes that text the
    /// authored one.
    /// </summary>
    private (Text Text, Rect Link) LinkText(string link)
    {
        var text = UiBuilder.CreateText("Notice", _canvas.transform, $"read <link=\"{link}\">the policy</link> here", 40, Engine.Fonts.TextAnchor.MiddleLeft);
        text.richText = true;
        text.gameObject.AddComponent<TextLinkOpener>();
        _host.Step();
        // The draw command for the link carries its letters without the space, hence "thepolicy".
        // The step before it is what fills the last frame.
        return (text, _host.Renderer.LastFrame.Single(d => d.Kind == DrawKind.Text && d.Text == "thepolicy").Rect);
    }

    [Fact]
    public void A_click_on_an_authored_web_link_opens_it_and_a_click_beside_it_opens_nothing()
    {
        var (_, link) = LinkText("https://vallorin.example/privacy");

        // Thirty units left of the link lies outside its rectangle, beside the words before it.
        _host.Click(new Vector2(link.xMin - 30, link.center.Y));
        Assert.Empty(_opened);

        _host.Click(link.center);
        Assert.Equal([new Uri("https://vallorin.example/privacy")], _opened);
        Assert.Contains(_host.Engine.Log.Entries, e => e.Text == "Link clicked https://vallorin.example/privacy");
    }

    /// <summary>
    /// A local file, a script and a bare command-line option: none has an http or https scheme.
    /// These links are authored, so the scheme alone decides the refusal.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("--help")]
    public void Links_that_are_not_web_addresses_are_refused(string link)
    {
        var (_, rect) = LinkText(link);

        _host.Click(rect.center);

        Assert.Empty(_opened);
        Assert.Contains(_host.Engine.Log.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains("only http and https", StringComparison.Ordinal));
    }

    [Fact]
    public void A_link_in_a_text_set_from_outside_is_not_opened_until_the_text_is_vouched_for()
    {
        var (text, _) = LinkText("https://vallorin.example/privacy");
        // Replaces the text behind the opener's back, as a message from elsewhere would. The new
        // link is a valid web address, so only its origin can stop it.
        text.text = "go <link=\"https://elsewhere.example/\">here</link> now";
        _host.Step();
        var here = _host.Renderer.LastFrame.Single(d => d.Kind == DrawKind.Text && d.Text == "here").Rect;

        _host.Click(here.center);
        Assert.Empty(_opened);

        // Vouching does not alter the text, so the rectangle measured earlier is still right for
        // the second click.
        text.GetComponent<TextLinkOpener>()!.SetAuthoredText(text.text);
        _host.Click(here.center);
        Assert.Equal([new Uri("https://elsewhere.example/")], _opened);
    }

    /// <summary>
    /// Position 1 is the top of the list and 0 the bottom. At 0.03 the down arrow is already
    /// hidden, so being close to the end counts as having reached it.
    /// </summary>
    [Theory]
    [InlineData(1f, false, true)]
    [InlineData(0.5f, true, true)]
    [InlineData(0.03f, true, false)]
    [InlineData(0f, true, false)]
    public void Scroll_arrows_show_where_the_list_goes_on(float position, bool up, bool down)
    {
        var scroll = UiBuilder.CreateVerticalScrollView("List", _canvas.transform);
        var rect = scroll.rectTransform!;
        // With both anchors on one point, sizeDelta is the actual size and not an offset from the
        // parent's.
        rect.anchorMin = rect.anchorMax = new Vector2(0.5f, 0.5f);
        rect.sizeDelta = new Vector2(300, 200);
        // Ten rows of 80 need at least 800 units in a view 200 high, so there is always something
        // to scroll to.
        for (var i = 0; i < 10; i++) UiBuilder.CreateButton("Row" + i, scroll.content!, "row").gameObject.AddComponent<LayoutElement>().preferredHeight = 80;
        var upArrow = new GameObject("Up");
        var downArrow = new GameObject("Down");
        var arrows = scroll.gameObject.AddComponent<ScrollRectArrows>();
        arrows.upArrow = upArrow;
        arrows.downArrow = downArrow;
        // Layout has to run first, because a normalized position means little until the content
        // has its height.
        _host.Step();

        scroll.verticalNormalizedPosition = position;
        _host.Step();

        Assert.Equal((up, down), (upArrow.activeSelf, downArrow.activeSelf));
    }

    [Fact]
    public void Matching_the_parent_width_skips_changes_under_a_tenth_and_both_takes_the_smaller_ratio()
    {
        var parent = UiBuilder.CreateRect("Parent", _canvas.transform, new Vector2(0.5f, 0.5f), new Vector2(400, 300));
        var child = UiBuilder.CreateRect("Child", parent, new Vector2(0.5f, 0.5f), new Vector2(200, 50));
        var match = child.gameObject.AddComponent<ScaleToMatchParentRect>();
        _host.Step();
        // 400 / 200 gives 2. The height ratio would be 6, so width is what is matched by default.
        Assert.Equal(2, child.localScale.X);

        // The width would now call for a scale of 2.00025, but so small a change is ignored and
        // the scale stays at exactly 2.
        parent.sizeDelta = new Vector2(400.05f, 300);
        match.Match();
        Assert.Equal(2, child.localScale.X);

        parent.sizeDelta = new Vector2(600, 300);
        match.Match();
        // 600 / 200 gives 3, a change large enough to apply.
        Assert.Equal(3, child.localScale.X);

        match.dimensionToMatch = ScaleToMatchParentRect.Dimension.Both;
        match.Match();
        // The ratios are 600 / 200 = 3 and 300 / 50 = 6. The smaller is applied to all axes, so
        // the child fits inside the parent both ways.
        Assert.Equal(new Vector3(3), child.localScale);
        child.sizeDelta = new Vector2(200, 150);
        match.Refresh();
        // With the child 150 high the ratios are 3 and 300 / 150 = 2, so height now sets the
        // limit.
        Assert.Equal(new Vector3(2), child.localScale);
    }

    /// <summary>
    /// The last row passes a value the enum does not define, which falls back to the user's colour
    /// instead of throwing.
    /// </summary>
    [Theory]
    [InlineData(PlayerRelativeTeam.User, 0f, 1f, 0f)]
    [InlineData(PlayerRelativeTeam.Teammate, 0f, 0f, 1f)]
    [InlineData(PlayerRelativeTeam.Enemy, 1f, 0f, 1f)]
    [InlineData(PlayerRelativeTeam.EnemyTeammate, 1f, 0.9215686f, 0.01568628f)]
    [InlineData((PlayerRelativeTeam)9, 0f, 1f, 0f)]
    public void Blood_takes_the_colour_of_the_team_as_the_player_sees_it(PlayerRelativeTeam team, float r, float g, float b)
    {
        var palette = new GameObject("Blood").AddComponent<BloodColorPalette>();

        Assert.Equal(new Color(r, g, b, 1), palette.GetColor(team));
    }

    /// <summary>
    /// Compares instances, not contents, so the asset must hand out its own frames for the two
    /// kinds of card.
    /// </summary>
    [Fact]
    public void Units_get_the_unit_frame_and_everything_else_the_upgrade_frame()
    {
        var frames = DataAsset.CreateInstance<FrameSlottablesData>("Frames");
        SlottableSpecAsset Card(bool unit) => new() { Settings = new SlottableSpec { Guid = new AssetGuid(1), IsBuildableUnit = unit } };

        Assert.Same(frames.unit, frames.GetFrame(Card(unit: true)));
        Assert.Same(frames.upgrade, frames.GetFrame(Card(unit: false)));
    }

    /// <summary>
    /// One slot that starts on "plain", with two further attachments to switch to. Neither is the
    /// starting one, so a change is always visible.
    /// </summary>
    private const string Rig = """
        { "$type": "SkeletonData", "$guid": "1", "name": "banner", "bones": [ { "name": "root" } ],
          "slots": [ { "name": "cloth", "bone": "root", "attachment": "plain" } ],
          "skins": [ { "name": "default", "attachments": [
            { "slot": "cloth", "name": "plain", "type": "circle", "center": [ 0, 0 ], "radius": 5 },
            { "slot": "cloth", "name": "striped", "type": "circle", "center": [ 0, 0 ], "radius": 5 },
            { "slot": "cloth", "name": "starred", "type": "circle", "center": [ 0, 0 ], "radius": 5 } ] } ] }
        """;

    private static AttachmentSpecAsset Attachment(string slot, string name) => new() { Settings = new AttachmentSpec { Slot = slot, Attachment = name } };

    [Fact]
    public void Attachment_overrides_apply_in_order_and_an_unknown_name_is_logged_without_stopping_the_rest()
    {
        var go = new GameObject("Banner");
        // Kept inactive while it is assembled, so that neither component starts before the
        // skeleton and the overrides are in place.
        go.SetActive(false);
        go.AddComponent<SkeletonComponent>().skeletonData = SkeletonJson.Read(Rig, "banner");
        var overrides = go.AddComponent<SkeletonAttachmentOverride>();
        // "striped" is applied and later replaced. The null and the unknown name sit before
        // "starred", so ending on "starred" proves that neither stopped the loop.
        overrides.attachments.AddRange([Attachment("cloth", "striped"), null, Attachment("cloth", "missing"), Attachment("cloth", "starred")]);

        go.SetActive(true);
        _host.Step();

        Assert.Equal("starred", go.GetComponent<SkeletonComponent>()!.Skeleton.FindSlot("cloth")!.Attachment!.Name);
        Assert.Single(_host.Engine.Log.Entries, e => e.Level == LogLevel.Error && e.Text.Contains("missing", StringComparison.Ordinal));
    }

    /// <summary>
    /// The tag is what makes this the main camera; a camera without it is ignored by the touch
    /// effect. The orthographic size has no bearing when the camera is in perspective.
    /// </summary>
    private static Camera MainCamera(bool orthographic, Vector3 position)
    {
        var camera = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        camera.orthographic = orthographic;
        camera.orthographicSize = 6;
        camera.transform.position = position;
        return camera;
    }

    /// <summary>
    /// Holds the button for one step and releases it for another, so that each call counts as a
    /// fresh press.
    /// </summary>
    private void Press(Vector2 at)
    {
        _host.MoveMouse(at);
        _host.SetMouseButton(MouseButton.Left, true);
        _host.Step();
        _host.SetMouseButton(MouseButton.Left, false);
        _host.Step();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_press_bursts_ten_units_in_front_of_the_camera_under_the_pointer_and_a_later_press_bursts_again_elsewhere(bool orthographic)
    {
        var camera = MainCamera(orthographic, new Vector3(3, 2, -20));
        var effect = TouchLocationEffect.Create();
        var particles = effect.particles!;
        // Moving the pointer without pressing must not emit anything, even over several frames.
        _host.MoveMouse(new Vector2(900, 500));
        _host.Step(3);
        Assert.Equal(0, particles.particleCount);

        _host.MoveMouse(new Vector2(200, 150));
        _host.SetMouseButton(MouseButton.Left, true);
        _host.Step();
        // The third component is the distance from the camera: from -20, ten units forward gives
        // the depth of -10 checked next.
        var first = camera.ScreenToWorldPoint(new Vector3(200, 150, 10));
        Assert.Equal(-10, first.Z, 4);
        Assert.Equal(first, particles.transform.position);
        Assert.Equal(TouchLocationEffect.BurstCount, particles.particleCount);
        Assert.True(particles.isVisible, "the burst is drawn through the camera it was placed for");

        // Held, moved and let go, the pointer brings nothing new; only a fresh press does, however soon it comes.
        _host.MoveMouse(new Vector2(1000, 600));
        _host.Step();
        _host.SetMouseButton(MouseButton.Left, false);
        _host.Step();
        Assert.Equal(first, particles.transform.position);
        Assert.Equal(TouchLocationEffect.BurstCount, particles.particleCount);

        Press(new Vector2(1000, 600));
        Assert.Equal(camera.ScreenToWorldPoint(new Vector3(1000, 600, 10)), particles.transform.position);
        // The first burst is still alive, so the second adds to the count instead of replacing it.
        Assert.Equal(2 * TouchLocationEffect.BurstCount, particles.particleCount);
        // The first sparks stay where they were thrown: nearer the first point than the second.
        var live = new Particle[particles.particleCount];
        particles.GetParticles(live);
        Assert.Equal(TouchLocationEffect.BurstCount, live.Count(p => Vector3.Distance(p.position, first) < Vector3.Distance(p.position, particles.transform.position)));
        // Nothing was drawn from the engine's shared generator, which also picks a local match's seed.
        Assert.Equal(new RandomSource(new EngineOptions().RandomSeed).NextUInt(), _host.Engine.Random.NextUInt());
    }

    [Fact]
    public void Without_a_main_camera_or_particles_a_press_does_nothing()
    {
        var effect = TouchLocationEffect.Create();
        var particles = effect.particles!;
        // Remembered because the effect would move its particles if the press were acted on.
        var start = particles.transform.position;
        // A camera exists but lacks the tag, so this covers the absence of a main camera and not
        // of cameras in general.
        var untagged = new GameObject("Other Camera").AddComponent<Camera>();
        untagged.transform.position = new Vector3(0, 0, -20);

        Press(new Vector2(300, 300));
        Assert.Equal(start, particles.transform.position);
        Assert.Equal(0, particles.particleCount);

        // Now the camera is present and the particles are gone, so the second press reaches the
        // other missing piece.
        MainCamera(orthographic: true, Vector3.Zero);
        EngineObject.Destroy(particles.gameObject);
        // Destruction is completed by stepping, so the press that follows meets particles that no
        // longer exist.
        _host.Step();
        Press(new Vector2(300, 300));
        Assert.DoesNotContain(_host.Engine.Log.Entries, e => e.Level == LogLevel.Error);
    }
}
