using Vallorin.Engine;
using Vallorin.Framework.DataAssets.EventChannels;

namespace Vallorin.Online;

/// <summary>
/// What the client is connected to. The backend login keeps <see cref="isConnectedToBackend"/> and raises
/// <see cref="onConnectionStatusChanged"/> on each change; until the realtime connections are built their flags stay
/// off, so every feature that reads them behaves as off line.
/// </summary>
public sealed class ConnectionStatusData : DataAsset
{
    public bool isConnectedToBackend;
    public bool isConnectedToRealtime;
    public bool isConnectedToChat;
    public bool isInRealtimeGameRoom;
    public bool isConnectingToRealtime;
    public bool isReconnectingToRealtime;
    public string connectedServerAddress = "";
    public VoidEventChannel onConnectionStatusChanged = CreateInstance<VoidEventChannel>("onConnectionStatusChanged");
}
