/*
 * Runs two relays from one loopback port, both started by the constructor. The TCP relay copies
 * bytes each way between a game's connection and one it opens to the server. The UDP relay gives
 * each game endpoint a socket of its own towards the server, with a loop that carries the replies
 * back. Datagrams of both directions pass through one method that applies the delay and the cut,
 * while TCP gets neither. A shared cancellation token and the closing of the sockets end the
 * loops.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;

namespace Vallorin.App.Tests;

/// <summary>
/// A loopback stand-in for one player's network between a game and the server: it forwards the backend's TCP and the
/// realtime UDP from its own port to the server's, holds each datagram back for a delay, and can drop every datagram
/// for a while, as a cable pulled and put back would.
/// </summary>
internal sealed class CuttableLink : IDisposable
{
    private readonly IPEndPoint _server;
    private readonly TcpListener _tcp;
    private readonly UdpClient _udp;
    /// <summary>
    /// Keyed by the game's endpoint: the server sees a different sender for each game, and the
    /// socket a reply arrives on tells which game it belongs to.
    /// </summary>
    private readonly ConcurrentDictionary<IPEndPoint, UdpClient> _upstreams = new();
    private readonly CancellationTokenSource _stop = new();
    private readonly TimeSpan _delay;
    /// <summary>
    /// A deadline on the Environment.TickCount64 clock, in milliseconds. The zero it starts with
    /// means no cut. Callers and relay tasks share it across threads, hence the Interlocked access.
    /// </summary>
    private long _cutUntil;

    public CuttableLink(int port, int serverPort, TimeSpan delay)
    {
        _server = new IPEndPoint(IPAddress.Loopback, serverPort);
        _delay = delay;
        Port = port;
        _tcp = new TcpListener(IPAddress.Loopback, port);
        _tcp.Start();
        _udp = new UdpClient(new IPEndPoint(IPAddress.Loopback, port));
        _ = Task.Run(AcceptAsync);
        _ = Task.Run(FromGamesAsync);
    }

    /// <summary>The port games are pointed at, for the backend and the realtime traffic alike.</summary>
    public int Port { get; }

    /// <summary>From now on, for <paramref name="length"/>, every datagram either way is lost.</summary>
    public void Cut(TimeSpan length) => Interlocked.Exchange(ref _cutUntil, Environment.TickCount64 + (long)length.TotalMilliseconds);

    /// <summary>
    /// A cut of 5 seconds made at tick 10000 stores 15000: tick 14999 still loses datagrams, tick
    /// 15000 does not. A later cut replaces the deadline, even with an earlier one.
    /// </summary>
    private bool IsCut => Environment.TickCount64 < Interlocked.Read(ref _cutUntil);

    public void Dispose()
    {
        _stop.Cancel();
        _tcp.Stop();
        _udp.Dispose();
        foreach (var upstream in _upstreams.Values) upstream.Dispose();
    }

    private async Task AcceptAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient game;
            try
            {
                game = await _tcp.AcceptTcpClientAsync(_stop.Token);
            }
            catch (Exception failure) when (failure is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }
            _ = Task.Run(async () =>
            {
                using (game)
                using (var server = new TcpClient())
                {
                    try
                    {
                        await server.ConnectAsync(_server, _stop.Token);
                        var up = game.GetStream().CopyToAsync(server.GetStream(), _stop.Token);
                        var down = server.GetStream().CopyToAsync(game.GetStream(), _stop.Token);
                        // When either direction ends, leaving the using blocks closes both
                        // connections, which ends the other copy too.
                        await Task.WhenAny(up, down);
                    }
                    catch (Exception failure) when (failure is OperationCanceledException or IOException or SocketException or ObjectDisposedException)
                    {
                    }
                }
            });
        }
    }

    private async Task FromGamesAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            UdpReceiveResult received;
            try
            {
                received = await _udp.ReceiveAsync(_stop.Token);
            }
            catch (Exception failure) when (failure is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }
            var game = received.RemoteEndPoint;
            // Only this loop adds entries, one datagram at a time, so each endpoint gets one
            // socket and one reply loop.
            var upstream = _upstreams.GetOrAdd(game, key =>
            {
                var made = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
                made.Connect(_server);
                _ = Task.Run(() => FromServerAsync(made, key));
                return made;
            });
            Forward(received.Buffer, bytes => upstream.SendAsync(bytes));
        }
    }

    private async Task FromServerAsync(UdpClient upstream, IPEndPoint game)
    {
        while (!_stop.IsCancellationRequested)
        {
            UdpReceiveResult received;
            try
            {
                received = await upstream.ReceiveAsync(_stop.Token);
            }
            catch (Exception failure) when (failure is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }
            // Sent from the shared socket, so the game sees the reply come from the port it wrote
            // to.
            Forward(received.Buffer, bytes => _udp.SendAsync(bytes, game));
        }
    }

    private void Forward(byte[] datagram, Func<byte[], ValueTask<int>> send)
    {
        if (IsCut) return;
        // Each datagram waits in its own task, so the delay adds latency without holding up the
        // receive loop. Datagrams close together may leave in a different order.
        _ = Task.Run(async () =>
        {
            try
            {
                await Task.Delay(_delay, _stop.Token);
                // Checked again after the wait: with a 50 ms delay, a datagram that arrived 20 ms
                // before a longer cut began is lost as well.
                if (!IsCut) await send(datagram);
            }
            catch (Exception failure) when (failure is OperationCanceledException or SocketException or ObjectDisposedException)
            {
            }
        });
    }
}
