/*
 * Checks the region dropdown, the signal icon, the region label, the status line and the player
 * counts on a headless engine. The constructor makes that engine current and puts a fake realtime
 * client into a connection source. Tests change the fake's values or the status flags, then step
 * frames or raise an event channel, and read the resulting texts, sprites and colours. Components
 * under test are put on a switched-off holder, so their fields are filled before they first become
 * active. xUnit builds a new instance for every test, so the host, the fake and the source start
 * fresh.
 */
using Vallorin.Engine;
using Vallorin.Engine.Headless;
using Vallorin.Engine.UI;
using Vallorin.Framework.DataAssets.EventChannels;
using Vallorin.Framework.DataAssets.Variables;
using Vallorin.Framework.Save;
using Vallorin.Online;

namespace Vallorin.Client.Tests.Online;

/// <summary>The menus' region choice and the connection displays, on a fake realtime connection.</summary>
public sealed class RegionsAndConnectionStatusTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly IDisposable _current;
    private readonly FakeRealtime _realtime = new();
    /// <summary>
    /// Field initialisers run from top to bottom before the constructor body, so this asset is
    /// created after the host but before MakeCurrent is called.
    /// </summary>
    private readonly RealtimeConnectionSource _source = DataAsset.CreateInstance<RealtimeConnectionSource>("source");

    public RegionsAndConnectionStatusTests()
    {
        _current = _host.Engine.MakeCurrent();
        _source.Client = _realtime;
    }

    /// <summary>
    /// Releases the current engine first, while the host that owns it still exists.
    /// </summary>
    public void Dispose()
    {
        _current.Dispose();
        _host.Dispose();
    }

    /// <summary>
    /// Builds a component whose activation code sees finished fields: the holder is off while
    /// AddComponent and setUp run, and is switched on last. Activating it earlier would let the
    /// component start with its references still unset.
    /// </summary>
    private static T Add<T>(Action<T>? setUp = null) where T : Behaviour, new()
    {
        var holder = new GameObject(typeof(T).Name);
        holder.SetActive(false);
        var component = holder.AddComponent<T>();
        setUp?.Invoke(component);
        holder.SetActive(true);
        return component;
    }

    /// <summary>
    /// Persistence is switched on so that a pick also reaches SaveData, where the first test looks
    /// it up under PersistentKey. No value is set here, which leaves the panel to supply the
    /// starting region.
    /// </summary>
    private static StringVariable Preference()
    {
        var preference = DataAsset.CreateInstance<StringVariable>("selectedRegion");
        preference.shouldPersist = true;
        return preference;
    }

    [Fact]
    public void The_region_choice_starts_at_best_persists_a_pick_and_asks_for_a_full_reconnect()
    {
        var preference = Preference();
        var reconnects = 0;
        var reconnect = DataAsset.CreateInstance<VoidEventChannel>("triggerFullReconnect");
        reconnect.Register(() => reconnects++);
        var panel = Add<SelectRegionPanel>(p =>
        {
            p.selectedRegion = preference;
            p.triggerFullReconnect = reconnect;
            p.dropDown = new GameObject("Dropdown").AddComponent<Dropdown>();
        });
        _host.Step();
        Assert.Equal("best", preference.Value);
        Assert.Equal(["best", "us", "asia"], panel.dropDown!.options.Select(o => o.text));
        // Filling in the default is not a pick, so it must not ask for a reconnect.
        Assert.Equal(0, reconnects);

        // Setting the value runs the dropdown's listeners at once, without a frame: index 2 of
        // best, us, asia is "asia".
        panel.dropDown.value = 2;
        Assert.Equal("asia", preference.Value);
        // The null fallback makes a missing key fail the comparison instead of passing unnoticed.
        Assert.Equal("asia", SaveData.GetString(preference.PersistentKey(), null));
        Assert.Equal(1, reconnects);
        // Rendered again with one listener: the next pick raises once.
        Assert.Equal(1, panel.dropDown.onValueChanged.ListenerCount);
        // Index 1 is "us" and takes the count from 1 to 2; a listener left over from the earlier
        // render would have made it 3.
        panel.dropDown.value = 1;
        Assert.Equal(("us", 2), (preference.Value, reconnects));
    }

    [Fact]
    public void A_stored_region_that_is_no_option_stays_in_force()
    {
        var preference = Preference();
        // Differs from the option "best" by its capital, so the comparison with the options is
        // case-sensitive: the panel neither corrects the stored value nor resets it, and the
        // caption shows it as it is.
        preference.Value = "Best";
        var caption = new GameObject("Caption").AddComponent<Text>();
        var panel = Add<SelectRegionPanel>(p =>
        {
            p.selectedRegion = preference;
            p.dropDown = new GameObject("Dropdown").AddComponent<Dropdown>();
            p.dropDown.captionText = caption;
        });
        _host.Step();
        Assert.Equal(("Best", "Best"), (preference.Value, caption.text));
        panel.dropDown!.value = 2;
        Assert.Equal(("asia", "asia"), (preference.Value, caption.text));
    }

    /// <summary>
    /// A 1 by 1 sprite that matters for its name alone, by which the tests tell which icon was
    /// chosen.
    /// </summary>
    private static Sprite Named(string name) => Sprite.Create(new Texture2D(1, 1), new Rect(0, 0, 1, 1), default, name: name);

    /// <summary>
    /// The rows sit on both sides of every limit, and the upper limit belongs to the better band:
    /// 60 is still amazing and 61 good, 123 good and 124 ok, 186 ok and 187 bad, 250 bad and 251
    /// awful. In the last row 20 ms would be amazing, but the missing connection decides first.
    /// </summary>
    [Theory]
    [InlineData(true, 0, "amazing")]
    [InlineData(true, 60, "amazing")]
    [InlineData(true, 61, "good")]
    [InlineData(true, 123, "good")]
    [InlineData(true, 124, "ok")]
    [InlineData(true, 186, "ok")]
    [InlineData(true, 187, "bad")]
    [InlineData(true, 250, "bad")]
    [InlineData(true, 251, "awful")]
    // No connection is no signal, whatever the last round trip read.
    [InlineData(false, 20, "awful")]
    public void The_signal_icon_shows_the_round_trip_in_five_bands_and_no_signal_without_a_connection(bool connected, double rtt, string sprite)
    {
        _realtime.IsConnected = connected;
        _realtime.RoundTripTimeMs = rtt;
        var bar = new GameObject("Bar").AddComponent<Image>();
        var view = Add<WifiStatusView>(v =>
        {
            v.realtimeManagerData = _source;
            v.bar = bar;
            (v.awful, v.bad, v.ok, v.good, v.amazing) = (Named("awful"), Named("bad"), Named("ok"), Named("good"), Named("amazing"));
        });
        _host.Step(3);
        Assert.Equal(sprite, bar.sprite!.name);
        Assert.Equal(connected, view.HasConnection);
    }

    [Fact]
    public void The_signal_icon_without_any_client_shows_no_signal()
    {
        // The source stays assigned and only its client is missing. The amazing sprite is set as
        // well, so treating a missing client as a round trip of zero would show the wrong icon.
        _source.Client = null;
        var bar = new GameObject("Bar").AddComponent<Image>();
        Add<WifiStatusView>(v =>
        {
            v.realtimeManagerData = _source;
            v.bar = bar;
            (v.awful, v.amazing) = (Named("awful"), Named("amazing"));
        });
        _host.Step(3);
        Assert.Equal("awful", bar.sprite!.name);
    }

    [Fact]
    public void The_region_label_and_the_status_line_follow_the_connection()
    {
        var image = new GameObject("Dot").AddComponent<Image>();
        var holder = new GameObject("Region");
        // Built by hand because the display writes to the Text on its own object, which therefore
        // has to be there before activation.
        holder.SetActive(false);
        var label = holder.AddComponent<Text>();
        var display = holder.AddComponent<ConnectedRegionDisplay>();
        display.realtimeData = _source;
        display.connectedImage = image;
        holder.SetActive(true);
        _host.Step();
        Assert.Equal(("us region", display.connectedColor), (label.text, image.color));
        // An empty region name counts as not connected even though the fake's connection flag has
        // not been touched.
        _realtime.CloudRegion = "";
        _host.Step();
        Assert.Equal((ConnectedRegionDisplay.NotConnectedText, display.notConnectedColor), (label.text, image.color));
        // The reverse case: a region name is known but the connection is down, so the name must
        // not be shown.
        _realtime.CloudRegion = "asia";
        _realtime.IsConnected = false;
        _host.Step();
        Assert.Equal(ConnectedRegionDisplay.NotConnectedText, label.text);

        var status = DataAsset.CreateInstance<ConnectionStatusData>("status");
        var line = new GameObject("Line").AddComponent<Text>();
        var dot = new GameObject("StatusDot").AddComponent<Image>();
        Add<ConnectionStatusPanel>(p => (p.connectionStatusData, p.text, p.statusImage) = (status, line, dot));
        _host.Step();
        Assert.Equal(("Not Connected", Color.red), (line.text, dot.color));
        // The first row sets all three flags to show that reconnecting wins over connecting and
        // connected; the last clears them all and falls back to "Not Connected".
        var cases = new (bool Reconnecting, bool Connecting, bool Connected, string Text, Color Color)[]
        {
            (true, true, true, "Reconnecting to the game server", Color.yellow),
            (false, true, false, "Connecting", ConnectionStatusDescriptions.Magenta),
            (false, false, true, "Connected", Color.green),
            (false, false, false, "Not Connected", Color.red),
        };
        foreach (var c in cases)
        {
            (status.isReconnectingToRealtime, status.isConnectingToRealtime, status.isConnectedToRealtime) = (c.Reconnecting, c.Connecting, c.Connected);
            // No frame is stepped after the raise, so the panel has to update inside the event
            // itself.
            status.onConnectionStatusChanged.Raise();
            Assert.Equal((c.Text, c.Color), (line.text, dot.color));
        }
    }

    [Fact]
    public void The_player_counts_stay_empty_until_the_connection_is_ready_and_fill_when_it_is_made()
    {
        // Both texts must still be empty after two frames, rather than show zeros for counts that
        // are not known yet.
        _realtime.IsConnectedAndReady = false;
        var connected = DataAsset.CreateInstance<VoidEventChannel>("onConnected");
        var online = new GameObject("Online").AddComponent<Text>();
        var inGame = new GameObject("InGame").AddComponent<Text>();
        Add<RealtimeStatsPanel>(p => (p.realtimeManagerData, p.onConnected, p.text, p.usersInGame) = (_source, connected, online, inGame));
        _host.Step(2);
        Assert.Equal(("", ""), (online.text, inGame.text));

        (_realtime.IsConnectedAndReady, _realtime.PlayersOnMaster, _realtime.PlayersInRooms) = (true, 3, 4);
        // The event fills the texts without a frame: 3 on the master plus 4 in rooms gives 7
        // online, of which 4 are in game.
        connected.Raise();
        Assert.Equal(("7 online", "4 in game"), (online.text, inGame.text));
        _realtime.PlayersInRooms = 6;
        // Nothing is raised this time: the panel has to read the counts again by itself within 5.1
        // seconds, giving 3 + 6 = 9 online.
        _host.StepSeconds(5.1);
        Assert.Equal(("9 online", "6 in game"), (online.text, inGame.text));
    }
}
