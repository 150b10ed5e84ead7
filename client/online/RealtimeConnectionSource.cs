using Vallorin.Engine;
using Vallorin.Services.Realtime;

namespace Vallorin.Online;

/// <summary>What the menus' small displays and the matchmaking read of the realtime connection.</summary>
public interface IRealtimeConnectionStatus
{
    bool IsConnected { get; }

    bool IsConnectedAndReady { get; }

    /// <summary>The region the connection was made in; null or empty before it is ready.</summary>
    string? CloudRegion { get; }

    double RoundTripTimeMs { get; }

    /// <summary>Players connected outside rooms, as the service last pushed it; null before the first push.</summary>
    int? PlayersOnMaster { get; }

    int? PlayersInRooms { get; }
}

/// <summary>The current realtime connection, or null while none exists; the connection's owner sets it.</summary>
public sealed class RealtimeConnectionSource : DataAsset
{
    public IRealtimeConnectionStatus? Client;
}

/// <summary>Reads a realtime client. Its player counts stay absent until the client reports them.</summary>
public sealed class RealtimeClientStatus(RealtimeClient client) : IRealtimeConnectionStatus
{
    public bool IsConnected => client.IsConnected;

    public bool IsConnectedAndReady => client.IsConnectedAndReady;

    public string? CloudRegion => client.CloudRegion;

    public double RoundTripTimeMs => client.RoundTripTimeMs;

    public int? PlayersOnMaster => null;

    public int? PlayersInRooms => null;
}
