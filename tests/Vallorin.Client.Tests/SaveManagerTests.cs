/*
 * Runs SaveManager against an in-memory cloud or one that always fails, and checks both directions
 * of syncing. Uploads start from SaveData's pending queue and go out in timed batches while the
 * backend reports a login; downloads start when the login channel is raised, and end in a merge, a
 * reload of the data assets and an announcement. Tests queue their writes before starting the
 * manager, because the first batch leaves during the step inside StartManager.
 */
using Vallorin.Engine;
using Vallorin.Engine.Headless;
using Vallorin.Framework.Save;
using Vallorin.Framework.DataAssets;
using Vallorin.Framework.DataAssets.EventChannels;

namespace Vallorin.Client.Tests;

public sealed class SaveManagerTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly InProcessCloudSaveBackend _cloud = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The fields are filled in before the step, since that step already uses the backend. On
    /// return the first batch has been sent or has failed.
    /// </summary>
    private SaveManager StartManager(ICloudSaveBackend backend, params ReloadableDataAsset[] reloadables)
    {
        var manager = new GameObject("Saves").AddComponent<SaveManager>();
        manager.backend = backend;
        manager.onBackendLogin = new VoidEventChannel();
        manager.onSaveDataMerged = new VoidEventChannel();
        manager.reloadables = reloadables;
        _host.Step();
        return manager;
    }

    [Fact]
    public void The_queue_drains_five_entries_at_once_and_the_rest_two_seconds_later()
    {
        // One entry more than a batch holds: five go out at start and the sixth in a second
        // update.
        for (var i = 0; i < 6; i++) SaveData.SetString($"key{i}", $"v{i}", localOnly: false);

        StartManager(_cloud);
        Assert.Equal(5, _cloud.Records.Count);
        // Slightly more than the two-second interval, so that rounding of frame times cannot leave
        // the second batch just short.
        _host.StepSeconds(2.05);

        Assert.Equal(6, _cloud.Records.Count);
        Assert.Equal(2, _cloud.UpdateCount);
        Assert.Empty(SaveData.PendingSaveQueue);
    }

    [Fact]
    public void A_key_written_twice_before_a_sync_is_sent_once_with_the_later_value()
    {
        SaveData.SetString("k", "old", localOnly: false);
        SaveData.SetString("k", "new", localOnly: false);

        StartManager(_cloud);

        var record = Assert.Single(_cloud.Records);
        Assert.Equal(("k", "new"), (record.Key, record.Value));
        Assert.True(_host.Engine.Log.Contains(LogLevel.Message, "Sync: [k]"));
        // The log may name the key but must not reveal the saved value.
        Assert.DoesNotContain(_host.Engine.Log.Entries, e => e.Text.Contains("new"));
    }

    [Fact]
    public void Nothing_leaves_the_queue_until_the_player_is_logged_in()
    {
        _cloud.IsLoggedIn = false;
        SaveData.SetString("k", "v", localOnly: false);
        StartManager(_cloud);
        // Long enough for two intervals to pass, so the entry is held back by the login state and
        // not by timing.
        _host.StepSeconds(4);
        Assert.Single(SaveData.PendingSaveQueue);

        _cloud.IsLoggedIn = true;
        _host.StepSeconds(2.05);

        Assert.Single(_cloud.Records);
    }

    [Fact]
    public void A_failed_upload_is_logged_and_its_entries_are_dropped()
    {
        SaveData.SetString("k", "v", localOnly: false);

        StartManager(new FailingBackend());

        // The entry leaves the queue even though the upload failed, so it is not sent again from
        // there.
        Assert.Empty(SaveData.PendingSaveQueue);
        Assert.True(_host.Engine.Log.Contains(LogLevel.Error, "backend down"));
    }

    [Fact]
    public void A_login_merges_the_cloud_keys_reloads_and_announces_the_merge()
    {
        _host.Clock.UtcNow = new DateTime(2025, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        // Seeds three kinds of cloud key: a plain one to be merged, a stamp whose text must not be
        // copied over the local stamp, and an integer key that the merge skips.
        _cloud.UpdateUserData(new Dictionary<string, string> { ["army_A"] = "cloud", ["army_A_time"] = "x", ["int_flag"] = "1" }, () => { }, _ => { });
        var reloadable = new CountingReloadable();
        var manager = StartManager(_cloud, reloadable);
        var merged = 0;
        // The listener is added before the login is raised, because the whole merge completes
        // inside that call.
        manager.onSaveDataMerged!.Register(() => merged++);

        manager.onBackendLogin!.Raise();

        Assert.Equal("cloud", Preferences.GetString("army_A"));
        Assert.NotEqual("x", Preferences.GetString("army_A_time"));
        Assert.False(Preferences.HasKey("int_flag"));
        Assert.Equal((1, 1), (reloadable.Reloads, merged));
    }

    [Fact]
    public void A_failed_download_merges_reloads_and_raises_nothing()
    {
        var reloadable = new CountingReloadable();
        var manager = StartManager(new FailingBackend(), reloadable);
        var merged = 0;
        manager.onSaveDataMerged!.Register(() => merged++);

        manager.onBackendLogin!.Raise();

        // A failed download must not announce a merge, or listeners would act on data that never
        // arrived.
        Assert.Equal((0, 0), (reloadable.Reloads, merged));
        Assert.True(_host.Engine.Log.Contains(LogLevel.Error, "backend down"));
    }

    /// <summary>
    /// Claims to be logged in so that the manager does try, then reports the error before the call
    /// returns.
    /// </summary>
    private sealed class FailingBackend : ICloudSaveBackend
    {
        public bool IsLoggedIn => true;
        public void UpdateUserData(IReadOnlyDictionary<string, string> data, Action onSuccess, Action<string> onError) => onError("backend down");
        public void GetUserData(Action<IReadOnlyList<CloudUserDataRecord>> onSuccess, Action<string> onError) => onError("backend down");
    }

    /// <summary>
    /// Only Reload is counted; the other overrides are there to satisfy the base class.
    /// </summary>
    private sealed class CountingReloadable : ReloadableDataAsset
    {
        public int Reloads;
        public override void Reload() => Reloads++;
        public override void RememberValue() { }
        public override void RestoreValue() { }
        public override bool ShouldReset() => false;
    }
}
