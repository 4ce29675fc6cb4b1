/*
 * Sends each datagram at once on the caller's thread, holding nothing back for a flush.
 */
using System.Net;
using System.Net.Sockets;
using CityDrive.Server.Logging;

namespace CityDrive.Server.Relay.Io;

/// <summary>One sendto per datagram; safe from any thread.</summary>
public sealed class SocketSender(Socket socket, Log log) : IDatagramSender
{
    public void Send(ReadOnlySpan<byte> datagram, SocketAddress to)
    {
        try
        {
            socket.SendTo(datagram, SocketFlags.None, to);
        }
        catch (SocketException e)
        {
            // Only socket errors end here; a closed socket's ObjectDisposedException reaches the
            // caller.
            log.Debug($"UDP send failed: {e.SocketErrorCode}");
        }
    }
}
