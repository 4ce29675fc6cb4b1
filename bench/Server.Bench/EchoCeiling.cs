/*
 * Measures how many datagrams per second one loopback socket can return, and how fast, as a closed
 * loop. RunAsync starts threads that run Echo on one shared socket, then gives the client sockets
 * to a ReceiverPool whose handler answers each returned datagram with a new one. The timestamp in
 * each datagram decides whether it falls in the measuring window. Each receiver thread fills its
 * own State, and these are merged once the echo threads have ended.
 */
using System.Net;
using System.Net.Sockets;
using CityDrive.Server.Logging;
using CityDrive.Server.Relay;
using CityDrive.Server.Relay.Io;
using Quillmoor.BrivetPackets;

namespace CityDrive.Server.Bench;

/// <summary>
/// The loopback ceiling: a plain UDP echo with as many threads as the relay and the relay's own socket I/O (batched
/// or not), driven by the same sockets and receive path as the relay run, each socket keeping a few datagrams of the
/// game's size in flight.
/// </summary>
public static class EchoCeiling
{
    /// <summary>
    /// EchoesPerSecond and RoundTrip (in microseconds) cover only datagrams sent inside the window;
    /// SendFailures counts the handler's failed sends over the whole run, warm-up included.
    /// </summary>
    public sealed record Result(double EchoesPerSecond, LatencyHistogram RoundTrip, long SendFailures);

    private sealed class State
    {
        public readonly LatencyHistogram RoundTrip = new();
        public long Received;
        public long SendFailures;
    }

    public static async Task<Result> RunAsync(int sockets, int window, int echoThreads, RelayIo io, int receiverThreads, TimeSpan warmUp, TimeSpan measure)
    {
        using var echo = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp)
        {
            ReceiveBufferSize = 4 * 1024 * 1024,
            SendBufferSize = 4 * 1024 * 1024,
            ReceiveTimeout = 200,
        };
        // Port 0 lets the system pick a free port, which the clients then read from LocalEndPoint.
        echo.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        var stop = new CancellationTokenSource();
        Thread[] echoing = [.. Enumerable.Range(0, echoThreads).Select(_ => new Thread(() => Echo(echo, io, stop.Token)) { IsBackground = true })];
        foreach (Thread thread in echoing) thread.Start();

        List<Socket> clients = [.. Enumerable.Range(0, sockets).Select(_ => Client((IPEndPoint)echo.LocalEndPoint!))];
        long windowStart = Stamp.NowMicros + (long)warmUp.TotalMicroseconds;
        long windowEnd = windowStart + (long)measure.TotalMicroseconds;

        using (var receivers = new ReceiverPool<State>(clients, receiverThreads, () => new State(), (index, datagram, state) =>
        {
            // The same decoding work the relay run's players do, then the next datagram at once.
            if (BrivetPacket.DeserializeNext(datagram).Packet is BrivetPacketVector3 vector)
            {
                Stamp stamp = Stamp.Read(vector);
                long now = Stamp.NowMicros;
                // The send time decides, not the arrival, so a datagram sent just before the end
                // still counts if it returns during the extra 300 ms below.
                if (stamp.SentMicros >= windowStart && stamp.SentMicros < windowEnd)
                {
                    state.Received++;
                    state.RoundTrip.Add(now - stamp.SentMicros);
                }
            }

            // Outside the window check, so the loop also runs during warm-up. The pool has made
            // the sockets non-blocking, so a full send buffer is counted here instead of throwing
            // on the receiver thread.
            clients[index].Send(Stamp.Packet(PacketTag.PlayerMove, 1, 1, index, Stamp.NowMicros), SocketFlags.None, out SocketError error);
            if (error != SocketError.Success) state.SendFailures++;
        }))
        {
            for (int i = 0; i < sockets; i++)
            {
                // These first sends set the load: 500 sockets with a window of 4 put up to 2,000
                // datagrams in flight, and a lost one is not replaced.
                for (int k = 0; k < window; k++) clients[i].Send(Stamp.Packet(PacketTag.PlayerMove, 1, 1, i, Stamp.NowMicros));
            }

            await Task.Delay(warmUp + measure + TimeSpan.FromMilliseconds(300));
            stop.Cancel();
            foreach (Thread thread in echoing) thread.Join();
            await Task.Delay(200);

            var roundTrip = new LatencyHistogram();
            foreach (State state in receivers.States) roundTrip.Merge(state.RoundTrip);
            long received = receivers.States.Sum(s => s.Received);
            long failures = receivers.States.Sum(s => s.SendFailures);
            // The receiver threads must end before their sockets close; the using block's second
            // Dispose then finds them finished.
            receivers.Dispose();
            foreach (Socket client in clients) client.Dispose();
            return new Result(received / measure.TotalSeconds, roundTrip, failures);
        }
    }

    private static Socket Client(IPEndPoint echo)
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        socket.Connect(echo);
        return socket;
    }

    private static void Echo(Socket socket, RelayIo io, CancellationToken stop)
    {
        using IRelaySocket port = RelaySockets.Create(io, socket, new Log(TextWriter.Null, LogLevel.Error), new TrafficCounters());
        while (!stop.IsCancellationRequested)
        {
            int count = port.Receive();
            for (int i = 0; i < count; i++) port.Send(port.Datagram(i), port.Source(i));
            // Flushed once per received batch, after its replies are queued.
            port.Flush();
        }
    }
}
