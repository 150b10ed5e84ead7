using Vallorin.Engine;
using Vallorin.Services;

namespace Vallorin.Online;

/// <summary>One way of logging in to the backend; the account is created on first use.</summary>
public interface BackendLogin
{
    void Login(Action<LoginResult> loginResultCallback, Action<BackendError> errorCallback);
}

/// <summary>Logs in by this profile's device id, the way every start logs in.</summary>
public sealed class DeviceLogin : BackendLogin
{
    public void Login(Action<LoginResult> loginResultCallback, Action<BackendError> errorCallback) =>
        LoginWithDeviceId(loginResultCallback, errorCallback);

    /// <summary>The device login itself; also used after the e-mail login has moved the device to another account.</summary>
    public static void LoginWithDeviceId(Action<LoginResult> loginResultCallback, Action<BackendError> errorCallback)
    {
        var services = BackendServices.Current ?? throw new InvalidOperationException("the online services are not installed");
        services.Backend.LoginWithDevice(services.Device, loginResultCallback, errorCallback);
    }
}

/// <summary>Logs in by a custom id kept in the preference store under "customId"; nothing uses it by default.</summary>
public sealed class GenericLogin : BackendLogin
{
    public const string CustomIdKey = "customId";

    public void Login(Action<LoginResult> loginResultCallback, Action<BackendError> errorCallback)
    {
        var services = BackendServices.Current ?? throw new InvalidOperationException("the online services are not installed");
        services.Backend.LoginWithCustomId(GetCustomId(), createAccount: true, loginResultCallback, errorCallback);
    }

    /// <summary>The stored id, made as a new GUID on first use; the store is saved on every call.</summary>
    public static string GetCustomId()
    {
        if (!Preferences.HasKey(CustomIdKey)) Preferences.SetString(CustomIdKey, Guid.NewGuid().ToString("D"));
        Preferences.Save();
        return Preferences.GetString(CustomIdKey);
    }
}
