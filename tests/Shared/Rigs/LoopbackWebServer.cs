using System.Net;
using System.Net.Sockets;
using System.Text;

namespace CityDrive.Testing.Rigs;

/// <summary>
/// A small real HTTP server on 127.0.0.1 for the connectivity tests: it answers every request with what
/// <see cref="answer"/> says at that moment, and can be stopped and started again on the same port to play a
/// network that goes away and comes back.
/// </summary>
public sealed class LoopbackWebServer : IDisposable
{
    /// <summary>
    /// What a request gets: <see cref="HeldHangUp"/> keeps the connection open without a word until
    /// <see cref="ReleaseHeld"/>, then closes it (a slow connection failure).
    /// </summary>
    public enum Answer { Ok, ServerError, Garbage, HangUp, HeldHangUp }

    TcpListener? listener;
    CancellationTokenSource? stop;

    public LoopbackWebServer() => Start(0);

    public volatile Answer answer = Answer.Ok;
    public int port { get; private set; }
    public string url => $"http://127.0.0.1:{port}/";
    public int requests => requestCount;
    int requestCount;
    readonly TaskCompletionSource held = new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>Lets every request held by <see cref="Answer.HeldHangUp"/> end.</summary>
    public void ReleaseHeld() => held.TrySetResult();

    /// <summary>
    /// A loopback address where nothing listens: connecting is refused at once. The port stays bound (not listening)
    /// for the test run, so no other test, in this process or another, can be given it and answer there.
    /// </summary>
    public static string RefusingUrl()
    {
        Socket placeholder = Hold(0);
        lock (refusing) refusing.Add(placeholder);
        return $"http://127.0.0.1:{((IPEndPoint)placeholder.LocalEndPoint!).Port}/";
    }

    static readonly List<Socket> refusing = new();
    Socket? holder;

    /// <summary>Stops answering: connections are refused, and the port stays this server's until it restarts.</summary>
    public void Stop()
    {
        stop?.Cancel();
        listener?.Stop();
        listener = null;
        holder ??= Hold(port);
    }

    /// <summary>Listens again on the port it had.</summary>
    public void Restart()
    {
        holder?.Dispose();
        holder = null;
        Start(port);
    }

    /// <summary>A socket bound to the port and not listening: connecting to it is refused.</summary>
    static Socket Hold(int onPort)
    {
        var s = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        s.SetSocketOption(SocketOptionLevel.Socket, SocketOptionName.ReuseAddress, true);
        s.Bind(new IPEndPoint(IPAddress.Loopback, onPort));
        return s;
    }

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
                if (answer == Answer.HeldHangUp)
                {
                    await held.Task.WaitAsync(token);
                    return;
                }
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

    public void Dispose()
    {
        Stop();
        holder?.Dispose();
    }
}
