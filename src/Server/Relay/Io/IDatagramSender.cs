using System.Net;
using System.Net.Sockets;

namespace CityDrive.Server.Relay.Io;

/// <summary>Sends datagrams from the server's UDP socket; a failed send is logged and dropped, as UDP may.</summary>
public interface IDatagramSender
{
    /// <summary>Sends (or queues for sending) a copy of <paramref name="datagram"/> to <paramref name="to"/>.</summary>
    void Send(ReadOnlySpan<byte> datagram, SocketAddress to);
}
