using System.Net;
using System.Net.Sockets;

namespace CityDrive.FrontDoor;

/// <summary>One client's way through the door: its TCP both ways, and the node's datagrams back to it from the door's UDP socket.</summary>
public sealed class Passage(IPEndPoint client, Socket clientTcp, IPEndPoint node, Upstream upstream) : IDisposable
{
    public IPEndPoint Node { get; } = node;

    public Upstream Upstream { get; } = upstream;

    /// <summary>Carries the traffic until either side closes; returns which.</summary>
    public async Task<string> RunAsync(Socket doorUdp, CancellationToken token)
    {
        using var ending = CancellationTokenSource.CreateLinkedTokenSource(token);
        Task<string> up = PipeAsync(clientTcp, Upstream.Tcp, "the client", ending.Token);
        Task<string> down = PipeAsync(Upstream.Tcp, clientTcp, "the node", ending.Token);
        Task datagrams = DatagramsAsync(doorUdp, ending.Token);
        string why = await await Task.WhenAny(up, down);
        ending.Cancel();
        Dispose();
        await Task.WhenAll(up, down, datagrams);
        return why;
    }

    public void Dispose()
    {
        clientTcp.Dispose();
        Upstream.Dispose();
    }

    // Each read goes on as one write: the node spaces its packets so that the client reads them one at a time.
    private static async Task<string> PipeAsync(Socket from, Socket to, string who, CancellationToken token)
    {
        var buffer = new byte[8192];
        try
        {
            while (true)
            {
                int n = await from.ReceiveAsync(buffer, SocketFlags.None, token);
                if (n == 0) return $"closed by {who}";
                await to.SendAsync(buffer.AsMemory(0, n), SocketFlags.None, token);
            }
        }
        catch (OperationCanceledException)
        {
            return "door closing";
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
            return $"{who}'s side broke: {e.Message}";
        }
    }

    private async Task DatagramsAsync(Socket doorUdp, CancellationToken token)
    {
        var buffer = new byte[4096];
        try
        {
            while (true)
            {
                int n = await Upstream.Udp.ReceiveAsync(buffer, SocketFlags.None, token);
                await doorUdp.SendToAsync(buffer.AsMemory(0, n), SocketFlags.None, client, token);
            }
        }
        catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
        {
        }
    }
}
