using System.Net;
using System.Net.Sockets;
using CityDrive.Server.Logging;

namespace CityDrive.Server.Relay;

/// <summary>Acts on one received datagram; the address buffer is reused for the next one.</summary>
public delegate void DatagramHandler(ReadOnlySpan<byte> datagram, SocketAddress from);

/// <summary>
/// The receive loop of a UDP socket read by one thread (the node link's): it receives and hands each
/// datagram on, until told to stop. Its socket needs a receive timeout, which is how the loop looks at the stop flag.
/// </summary>
public static class DatagramLoop
{
    // The game's datagrams are about 230 bytes; anything longer than this is cut by the kernel and fails to read.
    private const int ReceiveBufferSize = 4096;

    public static void Run(Socket socket, Func<bool> stopping, TrafficCounters counters, Log log, string name, DatagramHandler handle)
    {
        var buffer = new byte[ReceiveBufferSize];
        var from = new SocketAddress(socket.AddressFamily);
        var template = new IPEndPoint(socket.AddressFamily == AddressFamily.InterNetworkV6 ? IPAddress.IPv6Any : IPAddress.Any, 0);
        bool faultReported = false;
        while (!stopping())
        {
            int length;
            try
            {
                length = socket.ReceiveFrom(buffer, SocketFlags.None, from);
            }
            catch (SocketException e) when (e.SocketErrorCode is SocketError.TimedOut or SocketError.WouldBlock)
            {
                continue;
            }
            catch (SocketException e) when (e.SocketErrorCode is SocketError.ConnectionReset or SocketError.ConnectionRefused
                                                or SocketError.MessageSize or SocketError.HostUnreachable or SocketError.NetworkUnreachable)
            {
                // A refusal echoed back for an earlier send, or an oversized datagram: nothing to act on.
                counters.CountDropped(DropReason.Malformed);
                continue;
            }
            catch (Exception e) when (e is ObjectDisposedException or SocketException)
            {
                if (!stopping()) log.Error($"{name} receive stopped: {e.Message}");
                return;
            }

            try
            {
                handle(buffer.AsSpan(0, length), from);
            }
            catch (Exception e)
            {
                // A fault while reading one datagram must not stop the loop for everyone; say so loudly once.
                counters.CountDropped(DropReason.Malformed);
                log.Write(faultReported ? LogLevel.Debug : LogLevel.Error, $"datagram from {template.Create(from)} failed: {e}");
                faultReported = true;
            }
        }
    }
}
