using System.Net.Sockets;
using CityDrive.Server.Logging;

namespace CityDrive.Server.Net;

/// <summary>The accept loop's one step, shared by the server and the front door.</summary>
public static class Accepting
{
    /// <summary>
    /// The next connection, with Nagle off, or null once the listener is closed or the token cancelled. A failed
    /// accept (out of descriptors, a connection reset before it was taken) is logged and retried a moment later.
    /// </summary>
    public static async Task<Socket?> NextAsync(Socket listener, Log log, TimeProvider clock, CancellationToken token)
    {
        while (!token.IsCancellationRequested)
        {
            try
            {
                Socket socket = await listener.AcceptAsync(token);
                socket.NoDelay = true;
                return socket;
            }
            catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException || token.IsCancellationRequested)
            {
                return null;
            }
            catch (SocketException e)
            {
                log.Warn($"accept failed: {e.Message}");
                await Task.Delay(TimeSpan.FromMilliseconds(100), clock, CancellationToken.None);
            }
        }

        return null;
    }
}
