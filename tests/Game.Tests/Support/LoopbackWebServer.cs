using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Game.Tests.Support;

/// <summary>
/// A small real HTTP server on 127.0.0.1 for the connectivity tests: it answers every request with what
/// <see cref="answer"/> says at that moment, and can be stopped and started again on the same port to play a
/// network that goes away and comes back.
/// </summary>
public sealed class LoopbackWebServer : IDisposable
{
    public enum Answer { Ok, ServerError, Garbage, HangUp }

    TcpListener? listener;
    CancellationTokenSource? stop;

    public LoopbackWebServer() => Start(0);

    public volatile Answer answer = Answer.Ok;
    public int port { get; private set; }
    public string url => $"http://127.0.0.1:{port}/";
    public int requests => requestCount;
    int requestCount;

    /// <summary>A loopback address where nothing listens: connecting is refused at once.</summary>
    public static string RefusingUrl()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int free = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return $"http://127.0.0.1:{free}/";
    }

    public void Stop()
    {
        stop?.Cancel();
        listener?.Stop();
        listener = null;
    }

    /// <summary>Listens again on the port it had.</summary>
    public void Restart() => Start(port);

    void Start(int onPort)
    {
        listener = new TcpListener(IPAddress.Loopback, onPort);
        listener.Server.SetSocketOption(SocketOptionLevel.Socket, SocketOptionName.ReuseAddress, true);
        listener.Start();
        port = ((IPEndPoint)listener.LocalEndpoint).Port;
        stop = new CancellationTokenSource();
        _ = Accept(listener, stop.Token);
    }

    async Task Accept(TcpListener on, CancellationToken token)
    {
        while (!token.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await on.AcceptTcpClientAsync(token); }
            catch (Exception) { return; }
            _ = Serve(client, token);
        }
    }

    async Task Serve(TcpClient client, CancellationToken token)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var buffer = new byte[4096];
                var head = new StringBuilder();
                while (!head.ToString().Contains("\r\n\r\n", StringComparison.Ordinal))
                {
                    int n = await stream.ReadAsync(buffer, token);
                    if (n == 0) return;
                    head.Append(Encoding.ASCII.GetString(buffer, 0, n));
                }
                Interlocked.Increment(ref requestCount);
                string reply = answer switch
                {
                    Answer.Ok => Response("200 OK", "<html><body>Example</body></html>"),
                    Answer.ServerError => Response("500 Internal Server Error", "broken"),
                    Answer.Garbage => "SSH-2.0-not a web server\r\n\r\n",
                    _ => "",
                };
                if (reply.Length > 0) await stream.WriteAsync(Encoding.ASCII.GetBytes(reply), token);
            }
            catch (Exception)
            {
                // The test is over or the client went away.
            }
        }
    }

    static string Response(string status, string body) =>
        $"HTTP/1.1 {status}\r\nContent-Type: text/html\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n{body}";

    public void Dispose() => Stop();
}
