using System.Net;
using System.Net.Sockets;

namespace CityDrive.FrontDoor;

/// <summary>The door's side towards a node for one client: a TCP connection and a UDP socket on the same local port, as the game's client has.</summary>
public sealed class Upstream : IDisposable
{
    private const int PortAttempts = 16;

    private Upstream(Socket tcp, Socket udp)
    {
        Tcp = tcp;
        Udp = udp;
    }

    public Socket Tcp { get; }

    public Socket Udp { get; }

    /// <exception cref="SocketException">The node refused, or no port was free for both protocols.</exception>
    public static async Task<Upstream> ConnectAsync(IPAddress local, IPEndPoint node, CancellationToken token)
    {
        if (local.Equals(IPAddress.Any)) local = IPAddress.Loopback;
        if (local.Equals(IPAddress.IPv6Any)) local = IPAddress.IPv6Loopback;
        for (int attempt = 1; ; attempt++)
        {
            var tcp = new Socket(node.AddressFamily, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
            var udp = new Socket(node.AddressFamily, SocketType.Dgram, ProtocolType.Udp);
            try
            {
                tcp.Bind(new IPEndPoint(local, 0));
                udp.Bind(new IPEndPoint(local, ((IPEndPoint)tcp.LocalEndPoint!).Port));
                udp.Connect(node);
                await tcp.ConnectAsync(node, token);
                return new Upstream(tcp, udp);
            }
            catch (SocketException e) when (e.SocketErrorCode == SocketError.AddressAlreadyInUse && attempt < PortAttempts)
            {
                tcp.Dispose();
                udp.Dispose();
            }
            catch
            {
                tcp.Dispose();
                udp.Dispose();
                throw;
            }
        }
    }

    public void SendUdp(byte[] datagram)
    {
        try
        {
            Udp.Send(datagram);
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
            // The node is gone or the passage closing: a datagram lost, as UDP may lose any.
        }
    }

    public void Dispose()
    {
        Tcp.Dispose();
        Udp.Dispose();
    }
}
