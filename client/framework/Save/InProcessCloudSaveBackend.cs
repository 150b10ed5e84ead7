using Vallorin.Engine;

namespace Vallorin.Framework.Save;

/// <summary>
/// The cloud save kept in memory, for offline play and tests: updates are stamped with the engine's UTC time and
/// answered at once.
/// </summary>
public sealed class InProcessCloudSaveBackend : ICloudSaveBackend
{
    private readonly List<CloudUserDataRecord> _records = [];

    public bool IsLoggedIn { get; set; } = true;

    public IReadOnlyList<CloudUserDataRecord> Records => _records;

    public int UpdateCount { get; private set; }

    public void UpdateUserData(IReadOnlyDictionary<string, string> data, Action onSuccess, Action<string> onError)
    {
        if (!IsLoggedIn)
        {
            onError("not logged in");
            return;
        }
        UpdateCount++;
        var now = Time.utcNow;
        foreach (var (key, value) in data)
        {
            var i = _records.FindIndex(r => r.Key == key);
            var record = new CloudUserDataRecord(key, value, now);
            if (i >= 0) _records[i] = record;
            else _records.Add(record);
        }
        onSuccess();
    }

    public void GetUserData(Action<IReadOnlyList<CloudUserDataRecord>> onSuccess, Action<string> onError)
    {
        if (!IsLoggedIn) onError("not logged in");
        else onSuccess([.. _records]);
    }
}
