using System.Net;
using System.Net.Sockets;

namespace CityDrive.Server.Relay.Io;

/// <summary>
/// One relay thread's view of the server's UDP socket: takes in what has arrived, a batch at a time, and sends what
/// the batch asks for, perhaps held back until <see cref="Flush"/>. Each relay thread has its own.
/// </summary>
public interface IRelaySocket : IDatagramSender, IDisposable
{
    /// <summary>
    /// Waits up to the poll interval for datagrams and takes in those that have come, at least one unless none came;
    /// returns how many. Datagrams the system refused or cut are counted as malformed and not returned.
    /// </summary>
    /// <exception cref="ObjectDisposedException">The socket was closed.</exception>
    /// <exception cref="SocketException">The socket failed for good.</exception>
    int Receive();

    /// <summary>The bytes of datagram <paramref name="index"/> of the last batch; valid until the next <see cref="Receive"/>.</summary>
    ReadOnlySpan<byte> Datagram(int index);

    /// <summary>Where datagram <paramref name="index"/> came from; reused by the next <see cref="Receive"/>, so copy it to keep it.</summary>
    SocketAddress Source(int index);

    /// <summary>Sends everything held back.</summary>
    void Flush();
}
