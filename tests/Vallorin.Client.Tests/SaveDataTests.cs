/*
 * Checks how SaveData writes to Preferences, stamps each key with a time, and queues synced writes
 * for upload, then how MergeKey settles a local value against a remote one. The host's clock is
 * pinned before each test, so stamps can be compared as exact text. Merge tests seed Preferences
 * directly, which bypasses SaveData and leaves its queue empty, so anything found there would have
 * come from the merge.
 */
using Vallorin.Engine;
using Vallorin.Engine.Headless;
using Vallorin.Framework.Save;

namespace Vallorin.Client.Tests;

public sealed class SaveDataTests : IDisposable
{
    private static readonly DateTime Day = new(2025, 3, 7, 0, 0, 0, DateTimeKind.Utc);
    private readonly HeadlessHost _host = new();

    /// <summary>
    /// xUnit builds a new instance for each test, so each one starts with its own host at 14:05:09
    /// UTC on that day.
    /// </summary>
    public SaveDataTests() => _host.Clock.UtcNow = Day.AddHours(14).AddMinutes(5).AddSeconds(9);

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The pinned clock in the stamp format: month, day, year, then 24-hour time.
    /// </summary>
    private const string Now = "03/07/2025 14:05:09";

    [Fact]
    public void A_synced_text_write_stores_stamps_and_queues()
    {
        SaveData.SetString("army_A", "{}", localOnly: false);

        Assert.Equal("{}", Preferences.GetString("army_A"));
        Assert.Equal(Now, Preferences.GetString("army_A_time"));
        Assert.Equal(new PendingSaveData("army_A", "{}"), Assert.Single(SaveData.PendingSaveQueue));
        Assert.True(_host.Engine.Log.Contains(LogLevel.Message, "Enqueue Save: army_A"));
    }

    [Fact]
    public void A_local_only_write_stores_and_stamps_but_neither_queues_nor_logs()
    {
        SaveData.SetString("history", "[]", localOnly: true);

        Assert.Equal("[]", Preferences.GetString("history"));
        Assert.Equal(Now, Preferences.GetString("history_time"));
        Assert.Empty(SaveData.PendingSaveQueue);
        Assert.Empty(_host.Engine.Log.Entries);
    }

    [Fact]
    public void An_integer_write_queues_under_int_prefix_and_stamps_the_plain_key()
    {
        SaveData.SetInt("replayIndex", 7);

        // The prefix marks the type in the queue only; the stamp belongs to the plain key, and the
        // value travels as text.
        Assert.Equal(new PendingSaveData("int_replayIndex", "7"), Assert.Single(SaveData.PendingSaveQueue));
        Assert.Equal(Now, Preferences.GetString("replayIndex_time"));
        Assert.False(Preferences.HasKey("int_replayIndex_time"));
    }

    /// <summary>
    /// The local stamp is 10:00:00, so the rows cover one second older, equal and one second newer.
    /// A tie keeps the local value.
    /// </summary>
    [Theory]
    [InlineData("09:59:59", "local")]
    [InlineData("10:00:00", "local")]
    [InlineData("10:00:01", "remote")]
    public void Merging_keeps_the_newer_side(string remoteClock, string expected)
    {
        Preferences.SetString("k", "local");
        Preferences.SetString("k_time", "03/07/2025 10:00:00");
        var remoteTime = Day + TimeSpan.Parse(remoteClock, System.Globalization.CultureInfo.InvariantCulture);

        SaveData.MergeKey("k", "remote", remoteTime);

        Assert.Equal(expected, Preferences.GetString("k"));
        Assert.Empty(SaveData.PendingSaveQueue);
        // A remote win stamps the key with the current clock, 14:05:09, and not with the remote
        // time of 10:00:01. A local win leaves the stamp untouched.
        Assert.Equal(expected == "remote" ? Now : "03/07/2025 10:00:00", Preferences.GetString("k_time"));
    }

    [Fact]
    public void Merging_a_key_without_a_stamp_takes_the_remote_value()
    {
        Preferences.SetString("k", "local");

        // With no stamp there is nothing to compare, so the remote value wins whatever its time.
        SaveData.MergeKey("k", "remote", Day);

        Assert.Equal("remote", Preferences.GetString("k"));
        Assert.True(_host.Engine.Log.Contains(LogLevel.Message, "Did not exist before"));
        Assert.Empty(SaveData.PendingSaveQueue);
    }

    [Fact]
    public void Merging_an_integer_key_changes_and_logs_nothing()
    {
        // The int_ prefix alone makes the merge skip the key, even though no local value stands in
        // its way.
        SaveData.MergeKey("int_hasShownBetaMessage", "1", Day);

        Assert.False(Preferences.HasKey("int_hasShownBetaMessage"));
        Assert.Empty(_host.Engine.Log.Entries);
    }

    [Fact]
    public void Merging_over_an_unreadable_stamp_keeps_the_local_value()
    {
        Preferences.SetString("k", "local");
        Preferences.SetString("k_time", "yesterday");

        SaveData.MergeKey("k", "remote", Day);

        // Unlike a missing stamp, one that cannot be parsed counts in favour of the local value.
        Assert.Equal("local", Preferences.GetString("k"));
        Assert.True(_host.Engine.Log.Contains(LogLevel.Message, "Unable to parse date: yesterday"));
    }
}
