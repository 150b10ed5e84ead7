using Vallorin.Engine;
using Vallorin.Framework.DataAssets.Variables;

namespace Vallorin.Online;

/// <summary>Who the local player is on the backend: written by the login, read by the match and the social features.</summary>
public sealed class LoggedInPlayerBackendInfo : DataAsset
{
    public StringReference id = new();
    public StringReference displayName = new();
    public string? entityKey;
    public FloatVariable? elo;
}
