namespace Vallorin.Framework.Save;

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
