using System.Net;
using System.Net.Sockets;

namespace Vallorin.Tests.Shared;

/// <summary>Loopback ports for servers a test starts on a number it knows in advance.</summary>
internal static class FreePorts
{
    /// <summary>A port free now on both TCP and UDP: the realtime service takes the web port's number on UDP.</summary>
    public static int Next()
    {
        for (var i = 0; ; i++)
        {
            using var tcp = new TcpListener(IPAddress.Loopback, 0);
            tcp.Start();
            var port = ((IPEndPoint)tcp.LocalEndpoint).Port;
            try
            {
                using var udp = new UdpClient(new IPEndPoint(IPAddress.Loopback, port));
                return port;
            }
            catch (SocketException) when (i < 20)
            {
            }
        }
    }
}
