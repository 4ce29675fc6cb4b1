using System.Net;
using System.Net.Sockets;
using CityDrive.Server.Logging;

namespace CityDrive.Server.Relay.Io;

/// <summary>A datagram per receive and a sendto per copy, through .NET's sockets: works on every system.</summary>
public sealed class PortableRelaySocket : IRelaySocket
{
    private readonly Socket _socket;
    private readonly SocketSender _sender;
    private readonly TrafficCounters _counters;
    private readonly byte[] _buffer = new byte[RelaySockets.DatagramLimit];
    private readonly SocketAddress _from;
    private int _length;

    /// <param name="socket">The server's UDP socket, its receive timeout set to the poll interval.</param>
    public PortableRelaySocket(Socket socket, Log log, TrafficCounters counters)
    {
        _socket = socket;
        _sender = new SocketSender(socket, log);
        _counters = counters;
        _from = new SocketAddress(socket.AddressFamily);
    }

    public int Receive()
    {
        try
        {
            _length = _socket.ReceiveFrom(_buffer, SocketFlags.None, _from);
            return 1;
        }
        catch (SocketException e) when (e.SocketErrorCode is SocketError.TimedOut or SocketError.WouldBlock)
        {
            return 0;
        }
        catch (SocketException e) when (e.SocketErrorCode is SocketError.ConnectionReset or SocketError.ConnectionRefused
                                            or SocketError.MessageSize or SocketError.HostUnreachable or SocketError.NetworkUnreachable)
        {
            // A refusal echoed back for an earlier send, or an oversized datagram: nothing to act on.
            _counters.CountDropped(DropReason.Malformed);
            return 0;
        }
    }

    public ReadOnlySpan<byte> Datagram(int index) => _buffer.AsSpan(0, _length);

    public SocketAddress Source(int index) => _from;

    public void Send(ReadOnlySpan<byte> datagram, SocketAddress to) => _sender.Send(datagram, to);

    public void Flush()
    {
    }

    public void Dispose()
    {
    }
}
