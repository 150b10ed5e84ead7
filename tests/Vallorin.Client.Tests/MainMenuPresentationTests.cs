/*
 * Runs the menu's presentation manager in a headless engine and checks which presentation it
 * shows. Tests raise presentation data on an activate or a deactivate channel, then read the
 * manager's current choice, or step a frame and read the camera and the canvases. The constructor
 * builds a fresh manager, camera and main canvas for each test, with a default presentation to
 * fall back on. The last tests leave the manager aside and check the shipped presentation files
 * and the parser that reads them.
 */
using System.Numerics;
using Vallorin.Engine;
using Vallorin.Engine.Headless;
using Vallorin.Engine.UI;
using Vallorin.Menu;

namespace Vallorin.Client.Tests;

public sealed class MainMenuPresentationTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly MainMenuPresentationManager _manager;
    private readonly Camera _camera;
    private readonly Canvas _main;
    private readonly MainMenuPresentationDataEventChannel _activate;
    private readonly MainMenuPresentationDataEventChannel _deactivate;

    public MainMenuPresentationTests()
    {
        _camera = new GameObject("MenuCamera").AddComponent<Camera>();
        _main = UiBuilder.CreateCanvas("MainUI");
        _activate = DataAsset.CreateInstance<MainMenuPresentationDataEventChannel>("activate");
        _deactivate = DataAsset.CreateInstance<MainMenuPresentationDataEventChannel>("deactivate");
        var go = new GameObject("Presentation");
        // Kept inactive while its fields are filled, so that the manager first becomes active with
        // its camera, canvas, channels and default already in place.
        go.SetActive(false);
        _manager = go.AddComponent<MainMenuPresentationManager>();
        _manager.mainCamera = _camera;
        _manager.mainUICanvas = _main;
        _manager.activateEventChannel = _activate;
        _manager.deActivateEventChannel = _deactivate;
        _manager.defaultPresentationData = Data("home", 0, new Vector3(0, 0, -20));
        go.SetActive(true);
        // A second a frame at speed 2: every frame lands the camera on its target.
        _host.FrameTime = 1;
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Both canvases default to shown, so a test names a canvas flag only when hiding that canvas
    /// matters to it.
    /// </summary>
    private static MainMenuPresentationData Data(string name, int priority, Vector3 camera, bool main = true, bool social = true)
    {
        var data = DataAsset.CreateInstance<MainMenuPresentationData>(name);
        data.priority = priority;
        data.cameraPosition = camera;
        data.mainUICanvasEnabled = main;
        data.socialCanvasEnabled = social;
        return data;
    }

    [Fact]
    public void Without_requests_the_default_applies_every_frame()
    {
        // Camera and canvas are disturbed by hand with no request raised, so only a manager that
        // applies its default on every frame, not just on a change, can put them back.
        _camera.transform.position = new Vector3(9, 9, 9);
        _main.enabled = false;
        _host.Step();

        Assert.Equal(new Vector3(0, 0, -20), _camera.transform.position);
        Assert.True(_main.enabled);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_highest_priority_wins_whatever_the_order_and_the_next_takes_over_when_it_goes(bool highFirst)
    {
        var low = Data("low", 1, new Vector3(-5, 0, -20));
        var high = Data("high", 5, new Vector3(5, 0, -20), main: false);
        foreach (var data in highFirst ? new[] { high, low } : [low, high]) _activate.Raise(data);
        _host.Step();
        // The disabled canvas comes from the high request, as the low one and the default both
        // leave it enabled.
        Assert.Equal((new Vector3(5, 0, -20), false), (_camera.transform.position, _main.enabled));

        // The low request is still held, so the camera goes to its x of -5 and not to the
        // default's 0.
        _deactivate.Raise(high);
        _host.Step();
        Assert.Equal((new Vector3(-5, 0, -20), true), (_camera.transform.position, _main.enabled));
    }

    [Fact]
    public void Among_equal_priorities_the_one_asked_for_last_wins()
    {
        var first = Data("first", 3, new Vector3(1, 0, -20));
        var second = Data("second", 3, new Vector3(2, 0, -20));
        // Raised in the reverse of the order they were created in, so creation order cannot
        // explain the result. No frame is stepped: the choice must follow from the raise itself.
        _activate.Raise(second);
        _activate.Raise(first);

        Assert.Same(first, _manager.Current);
    }

    [Fact]
    public void A_request_made_twice_is_gone_after_one_withdrawal()
    {
        var settings = Data("settings", 10, new Vector3(8, 0, -20));
        _activate.Raise(settings);
        _activate.Raise(settings);
        // Requests are not counted: the single withdrawal must empty the list, or a panel that
        // asked twice would hold the menu after closing.
        _deactivate.Raise(settings);

        Assert.Empty(_manager.activePresentationData);
        Assert.Same(_manager.defaultPresentationData, _manager.Current);
    }

    /// <summary>
    /// The share of the way is frame time times speed, capped at one, over a distance of 8. A frame
    /// of 1 at speed 2 gives 2, capped to 1, so x is 8; 0.25 at speed 2 gives half, 4; 0.25 at
    /// speed 1 gives a quarter, 2.
    /// </summary>
    [Theory]
    [InlineData(1.0, 2f, 8f)]
    [InlineData(0.25, 2f, 4f)]
    [InlineData(0.25, 1f, 2f)]
    public void The_camera_covers_a_share_of_the_way_by_the_frame_time_and_never_overshoots(double frame, float speed, float x)
    {
        _host.FrameTime = frame;
        _manager.cameraLerpSpeed = speed;
        _camera.transform.position = new Vector3(0, 0, -20);
        _activate.Raise(Data("far", 1, new Vector3(8, 0, -20)));

        _host.Step();

        Assert.Equal(x, _camera.transform.position.X, 4);
    }

    [Fact]
    public void The_social_layer_follows_from_the_frame_after_it_is_found_and_shows_again_when_the_manager_goes()
    {
        // Requested and stepped before a social canvas exists, so the manager has to cope with
        // finding none and pick it up later.
        _activate.Raise(Data("quiet", 1, Vector3.Zero, social: false));
        _host.Step();
        var social = UiBuilder.CreateCanvas("SocialMenus");
        social.gameObject.tag = MainMenuPresentationManager.SocialMenusTag;

        // The first frame after the canvas appears only finds it, leaving it shown; the second
        // applies the request and hides it.
        _host.Step();
        Assert.True(social.gameObject.activeSelf);
        _host.Step();
        Assert.False(social.gameObject.activeSelf);

        // Destroyed at once, with no frame in between: the manager must show the canvas it had
        // hidden and leave both channels, or they would go on calling a destroyed object.
        EngineObject.DestroyImmediate(_manager.gameObject);
        Assert.True(social.gameObject.activeSelf);
        Assert.Equal((0, 0), (_activate.ListenerCount, _deactivate.ListenerCount));
    }

    [Fact]
    public void A_panel_asks_for_its_presentation_exactly_while_it_is_open()
    {
        var panel = new GameObject("SettingsPanel");
        panel.SetActive(false);
        var request = panel.AddComponent<MainMenuPresentationRequest>();
        request.presentation = Data("settings", 10, new Vector3(8, 0, -20));
        request.activateEventChannel = _activate;
        request.deActivateEventChannel = _deactivate;

        panel.SetActive(true);
        // Read without stepping, so the panel's request and its withdrawal must take effect within
        // the SetActive call.
        Assert.Same(request.presentation, _manager.Current);
        panel.SetActive(false);
        Assert.Same(_manager.defaultPresentationData, _manager.Current);
    }

    [Fact]
    public void The_shipped_presentations_read_and_the_panels_outrank_the_menu_and_the_notices_the_panels_privacy_first()
    {
        var home = MenuPresentationAssets.Get(MenuPresentationAssets.Home)!;
        var settings = MenuPresentationAssets.Get(MenuPresentationAssets.Settings)!;
        var about = MenuPresentationAssets.Get(MenuPresentationAssets.About)!;
        var beta = MenuPresentationAssets.Get(MenuPresentationAssets.BetaNotice)!;
        var privacy = MenuPresentationAssets.Get(MenuPresentationAssets.PrivacyNotice)!;

        Assert.True(home.mainUICanvasEnabled && home.socialCanvasEnabled);
        // Settings and about share a priority, so of those two the one opened last wins; a notice
        // outranks both, and privacy outranks beta.
        Assert.True(home.priority < settings.priority && settings.priority == about.priority && about.priority < beta.priority && beta.priority < privacy.priority);
        Assert.False(beta.mainUICanvasEnabled || privacy.mainUICanvasEnabled);
        Assert.True(settings.cameraPosition.X > 0 && about.cameraPosition.X < 0);
        Assert.DoesNotContain(_host.Engine.Log.Entries, e => e.Level == LogLevel.Error);
    }

    /// <summary>
    /// In order: a missing field, a fraction where a whole number is needed, text for a flag, two
    /// coordinates instead of three, another asset's type, an array at the top, and text that
    /// breaks off.
    /// </summary>
    [Theory]
    [InlineData("""{ "$type": "MainMenuPresentationData", "mainUICanvasEnabled": true, "socialCanvasEnabled": true, "cameraPosition": [0, 0, 0] }""", "'priority'")]
    [InlineData("""{ "$type": "MainMenuPresentationData", "priority": 1.5, "mainUICanvasEnabled": true, "socialCanvasEnabled": true, "cameraPosition": [0, 0, 0] }""", "'priority'")]
    [InlineData("""{ "$type": "MainMenuPresentationData", "priority": 1, "mainUICanvasEnabled": "yes", "socialCanvasEnabled": true, "cameraPosition": [0, 0, 0] }""", "'mainUICanvasEnabled'")]
    [InlineData("""{ "$type": "MainMenuPresentationData", "priority": 1, "mainUICanvasEnabled": true, "socialCanvasEnabled": true, "cameraPosition": [0, 0] }""", "'cameraPosition'")]
    [InlineData("""{ "$type": "SpriteAsset", "priority": 1 }""", "'$type'")]
    [InlineData("""[ 1, 2 ]""", "top level")]
    [InlineData("""{ "priority": """, "not valid JSON")]
    public void A_malformed_presentation_is_refused_naming_its_field(string json, string named)
    {
        // The JSON is passed in as text, so the path serves here to open the message and tell a
        // reader which file to mend.
        var refused = Assert.Throws<InvalidDataException>(() => MenuPresentationAssets.Parse(json, "Data/MenuPresentations/Bad.json", "Bad"));

        Assert.StartsWith("Data/MenuPresentations/Bad.json: ", refused.Message, StringComparison.Ordinal);
        Assert.Contains(named, refused.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_missing_presentation_is_logged_once_and_gives_none()
    {
        Assert.Null(MenuPresentationAssets.Get("Nowhere"));
        // The second request must give null again without a second log entry, so asking repeatedly
        // does not flood the log.
        Assert.Null(MenuPresentationAssets.Get("Nowhere"));

        Assert.Single(_host.Engine.Log.Entries, e => e.Level == LogLevel.Error && e.Text.Contains("Nowhere", StringComparison.Ordinal));
    }
}
