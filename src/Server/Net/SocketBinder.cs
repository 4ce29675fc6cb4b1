using System.Net;
using System.Net.Sockets;

namespace CityDrive.Server.Net;

/// <summary>Binds the TCP listener and the UDP socket to one port number, as the client expects both on the same port.</summary>
public static class SocketBinder
{
    private const int UdpBufferBytes = 4 * 1024 * 1024;
    private const int Backlog = 512;
    private const int FreePortAttempts = 32;

    // Windows reports an ICMP refusal for an earlier send as an error on the next receive; this turns that off.
    private const int SioUdpConnReset = -1744830452;

    /// <summary>Binds both sockets; with port 0 it looks for a number free for TCP and UDP alike.</summary>
    public static (Socket Tcp, Socket Udp) Bind(IPAddress address, int port)
    {
        if (port != 0) return BindBoth(address, port);

        for (int attempt = 1; ; attempt++)
        {
            Socket tcp = Listen(address, 0);
            int chosen = ((IPEndPoint)tcp.LocalEndPoint!).Port;
            try
            {
                return (tcp, BindUdp(address, chosen));
            }
            catch (SocketException e) when (e.SocketErrorCode == SocketError.AddressAlreadyInUse && attempt < FreePortAttempts)
            {
                tcp.Dispose();
            }
            catch
            {
                tcp.Dispose();
                throw;
            }
        }
    }

    private static (Socket Tcp, Socket Udp) BindBoth(IPAddress address, int port)
    {
        Socket tcp = Listen(address, port);
        try
        {
            return (tcp, BindUdp(address, port));
        }
        catch
        {
            tcp.Dispose();
            throw;
        }
    }

    private static Socket Listen(IPAddress address, int port) =>
        Create(address, SocketType.Stream, ProtocolType.Tcp, socket =>
        {
            socket.Bind(new IPEndPoint(address, port));
            socket.Listen(Backlog);
        });

    private static Socket BindUdp(IPAddress address, int port) =>
        Create(address, SocketType.Dgram, ProtocolType.Udp, socket =>
        {
            socket.ReceiveBufferSize = UdpBufferBytes;
            socket.SendBufferSize = UdpBufferBytes;
            if (OperatingSystem.IsWindows()) socket.IOControl(SioUdpConnReset, [0, 0, 0, 0], null);
            socket.Bind(new IPEndPoint(address, port));
        });

    // A socket set up by setUp, or none at all: a failure closes it before the error goes on.
    private static Socket Create(IPAddress address, SocketType type, ProtocolType protocol, Action<Socket> setUp)
    {
        var socket = new Socket(address.AddressFamily, type, protocol);
        try
        {
            if (address.Equals(IPAddress.IPv6Any)) socket.DualMode = true;
            setUp(socket);
            return socket;
        }
        catch
        {
            socket.Dispose();
            throw;
        }
    }
}
