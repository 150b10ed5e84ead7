namespace Vallorin.Kestrune.Save;

/// <summary>One stored key of the player's backend user data with the time of its last update.</summary>
public sealed record CloudUserDataRecord(string Key, string Value, DateTime LastUpdated);

/// <summary>
/// The backend's per-player user data as the cloud save needs it. Calls answer through exactly one of their two
/// callbacks, on the main thread.
/// </summary>
public interface ICloudSaveBackend
{
    bool IsLoggedIn { get; }

    void UpdateUserData(IReadOnlyDictionary<string, string> data, Action onSuccess, Action<string> onError);

    void GetUserData(Action<IReadOnlyList<CloudUserDataRecord>> onSuccess, Action<string> onError);
}
