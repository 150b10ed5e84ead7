using Vallorin.Engine;
using Vallorin.Framework.DataAssets.EventChannels;

namespace Vallorin.Online;

/// <summary>
/// What the client is connected to. Until the backend and realtime connections are built every flag stays off, so
/// every feature that reads it behaves as off line.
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
