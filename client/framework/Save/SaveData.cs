using System.Globalization;
using Vallorin.Engine;

namespace Vallorin.Framework.Save;

/// <summary>
/// The client's device store over the engine preferences. Every write stamps key + "_time" with the UTC time; synced
/// writes also join the queue of pending cloud saves (integers as "int_" + key). The queue lives on the engine's
/// context: one per running client, lost when the process ends (the local values stay).
/// </summary>
public static class SaveData
{
    public const string StampFormat = "MM/dd/yyyy HH:mm:ss";
    public const string IntCloudPrefix = "int_";

    public static Queue<PendingSaveData> PendingSaveQueue => Engine.Engine.Current.Context.Get<SaveQueue>().Entries;

    public static string TimeKey(string key) => key + "_time";

    public static void SetString(string key, string value, bool localOnly)
    {
        Preferences.SetString(key, value);
        if (!localOnly)
        {
            Debug.Log("Enqueue Save: " + key);
            PendingSaveQueue.Enqueue(new PendingSaveData(key, value));
        }
        SetKeyTime(key);
    }

    public static string? GetString(string key, string? defaultValue) =>
        Preferences.HasKey(key) ? Preferences.GetString(key, defaultValue ?? "") : defaultValue;

    public static void SetInt(string key, int value)
    {
        Preferences.SetInt(key, value);
        PendingSaveQueue.Enqueue(new PendingSaveData(IntCloudPrefix + key, value.ToString(CultureInfo.InvariantCulture)));
        SetKeyTime(key);
    }

    public static int GetInt(string key, int defaultValue) => Preferences.GetInt(key, defaultValue);

    public static bool HasKey(string key) => Preferences.HasKey(key);

    public static void SetKeyTime(string key) =>
        Preferences.SetString(TimeKey(key), Time.utcNow.ToString(StampFormat, CultureInfo.InvariantCulture));

    /// <summary>
    /// Takes a backend value when the local key or its stamp is missing or the local stamp is older than the remote
    /// update; integer keys never come back from the cloud. A taken value is written locally only, stamped now.
    /// </summary>
    public static void MergeKey(string key, string value, DateTime remoteTime)
    {
        if (key.StartsWith(IntCloudPrefix, StringComparison.Ordinal)) return;
        Debug.Log("Merge in data for " + key);
        var timeKey = TimeKey(key);
        if (Preferences.HasKey(key) && Preferences.HasKey(timeKey))
        {
            var stamp = Preferences.GetString(timeKey, "");
            if (!DateTime.TryParse(stamp, CultureInfo.InvariantCulture, DateTimeStyles.None, out var localTime))
            {
                Debug.Log("Unable to parse date: " + stamp);
                return;
            }
            // Plain date-and-time comparison: neither side is converted between time zones.
            if (localTime.Ticks >= remoteTime.Ticks) return;
            SetString(key, value, localOnly: true);
            return;
        }
        SetString(key, value, localOnly: true);
        Debug.Log("Did not exist before");
    }

    private sealed class SaveQueue
    {
        public readonly Queue<PendingSaveData> Entries = new();
    }
}
