using Vallorin.Engine;
using Vallorin.Framework.DataAssets;
using Vallorin.Framework.DataAssets.EventChannels;

namespace Vallorin.Framework.Save;

/// <summary>
/// Drains the pending cloud saves into the backend, at most 5 entries every 2 s, and after each login merges the
/// backend's keys back into the local store, reloads the reloadable assets and announces the merge.
/// </summary>
public sealed class SaveManager : Behaviour
{
    public const int BatchSize = 5;
    public const float ServicePeriod = 2f;

    public ICloudSaveBackend? backend;
    public VoidEventChannel? onBackendLogin;
    public VoidEventChannel? onSaveDataMerged;
    public ReloadableDataAsset[] reloadables = [];

    protected override void Start()
    {
        onBackendLogin?.Register(OnBackendLogin);
        InvokeRepeating(ServiceSaveQueue, 0f, ServicePeriod);
    }

    protected override void OnDestroy()
    {
        onBackendLogin?.UnRegister(OnBackendLogin);
        Preferences.Save();
        ServiceSaveQueue();
    }

    public void ServiceSaveQueue()
    {
        if (backend is not { IsLoggedIn: true }) return;
        var queue = SaveData.PendingSaveQueue;
        if (queue.Count == 0) return;
        var batch = CreateSaveDictionary(queue);
        // Values stay out of the log: they may hold string variables and other player data.
        foreach (var key in batch.Keys) Debug.Log("Sync: [" + key + "]");
        backend.UpdateUserData(batch, static () => { }, static error => Debug.LogError(error));
    }

    /// <summary>Takes up to 5 entries from the head; a later entry for a key replaces the earlier one of the batch.</summary>
    public static OrderedDictionary<string, string> CreateSaveDictionary(Queue<PendingSaveData> queue)
    {
        var batch = new OrderedDictionary<string, string>(StringComparer.Ordinal);
        for (var taken = 0; taken < BatchSize && queue.TryDequeue(out var entry); taken++) batch[entry.Key] = entry.Value;
        return batch;
    }

    public void OnBackendLogin()
    {
        if (backend is null) return;
        backend.GetUserData(OnUserData, static error => Debug.LogError(error));
    }

    private void OnUserData(IReadOnlyList<CloudUserDataRecord> records)
    {
        foreach (var record in records)
            if (!record.Key.EndsWith("time", StringComparison.Ordinal)) SaveData.MergeKey(record.Key, record.Value, record.LastUpdated);
        foreach (var reloadable in reloadables) reloadable.Reload();
        onSaveDataMerged?.Raise();
    }
}
