/*
 * Checks how persistent assets load from and save to Preferences under their own name, and how
 * run-time sets behave and are emptied. RecordingAsset notes the texts it is given and can be told
 * to fail, which makes reads countable; Settings exercises the generic base class with real
 * fields. The headless host supplies the engine and its log, and is disposed after each test.
 */
using Vallorin.Engine;
using Vallorin.Engine.Headless;
using Vallorin.Framework.Save;
using Vallorin.Framework.DataAssets;
using Vallorin.Framework.DataAssets.Sets;
using Vallorin.Framework.DataAssets.Variables;

namespace Vallorin.Client.Tests;

public sealed class PersistentAssetTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private sealed class RecordingAsset : PersistentDataAsset
    {
        public readonly List<string> Reads = [];
        public bool Fail;
        public string State = "";

        public override void Deserialize(string text)
        {
            // Recorded before the possible throw, so a failed read is counted too.
            Reads.Add(text);
            if (Fail) throw new FormatException("bad text");
            State = text;
        }

        public override string Serialize() => State;
    }

    /// <summary>
    /// The defaults differ from the values the test saves, so a load that did nothing would be
    /// noticed.
    /// </summary>
    public sealed class Settings : PersistentDataAsset<Settings>
    {
        public int volume = 5;
        public string title = "none";
    }

    [Fact]
    public void Load_reads_once_unless_forced()
    {
        Preferences.SetString("saves", "stored");
        var asset = new RecordingAsset { name = "saves" };

        asset.Load(false);
        asset.Load(false);
        // The first call reads, the second finds the asset loaded and does nothing, and the forced
        // one reads again: two reads from three calls.
        asset.Load(true);

        Assert.Equal(["stored", "stored"], asset.Reads);
    }

    [Fact]
    public void Load_with_nothing_stored_reads_an_empty_text_and_marks_the_asset_loaded()
    {
        var asset = new RecordingAsset { name = "empty" };

        asset.Load(false);

        // With no stored text, Deserialize is still called once, with an empty string, so an
        // override has to cope with that.
        Assert.Equal([""], asset.Reads);
        Assert.True(asset.IsLoaded);
    }

    [Fact]
    public void A_failed_read_is_logged_marks_the_asset_loaded_and_is_not_retried()
    {
        var asset = new RecordingAsset { name = "broken", Fail = true };

        asset.Load(false);
        // The failure has already marked the asset as loaded, so this call must not reach
        // Deserialize again.
        asset.Load(false);

        Assert.Single(asset.Reads);
        Assert.True(asset.IsLoaded);
        Assert.True(_host.Engine.Log.Contains(LogLevel.Error, "bad text"));
    }

    [Fact]
    public void Save_stores_stamps_and_queues_under_the_asset_name()
    {
        var asset = new RecordingAsset { name = "CampaignSaveData_1", State = "{\"step\":3}" };

        asset.Save();

        Assert.Equal("{\"step\":3}", Preferences.GetString("CampaignSaveData_1"));
        // The time stamp has its own key, the asset's name followed by "_time".
        Assert.True(Preferences.HasKey("CampaignSaveData_1_time"));
        Assert.Equal("CampaignSaveData_1", Assert.Single(SaveData.PendingSaveQueue).Key);
    }

    [Fact]
    public void The_generic_asset_round_trips_its_fields_and_keeps_fields_missing_from_the_text()
    {
        new Settings { name = "settings", volume = 8, title = "loud" }.Save();
        var copy = new Settings { name = "settings" };
        copy.Load(false);
        Assert.Equal((8, "loud"), (copy.volume, copy.title));

        var partial = new Settings { name = "partial" };
        // The text names volume alone, so title keeps its default "none".
        partial.Deserialize("{\"volume\":2}");
        Assert.Equal((2, "none"), (partial.volume, partial.title));
    }

    [Fact]
    public void Run_time_sets_allow_duplicates_remove_the_first_and_empty_at_play_end()
    {
        var set = new RuntimeStringSet { name = "party" };
        set.Add("a");
        set.Add("b");
        set.Add("a");

        // Removing an item that is not in the set changes nothing and does not throw.
        set.Remove("missing");
        Assert.Equal(["a", "b", "a"], set.Items);
        set.Remove("a");
        Assert.Equal(["b", "a"], set.Items);

        // The component is given no reference to the set; destroying its object and stepping a
        // frame is what empties it.
        var reset = new GameObject("Reset").AddComponent<VariablesResetWithSession>();
        EngineObject.Destroy(reset.gameObject);
        _host.Step();
        Assert.Empty(set.Items);
    }
}
