using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Quillmoor.BrivetPackets;

namespace CityDrive.Testing.Rigs;

/// <summary>
/// A scripted game-server peer on loopback: a TCP listener and (unless left out) a UDP socket on the same port. The
/// test decides every byte it writes, so it can send what the real server never does: two packets in one write, a
/// packet in pieces, garbage.
/// </summary>
public sealed class FakeGameServer : IDisposable
{
    readonly Socket listener;
    Socket? udp;
    readonly BlockingCollection<(BrivetPacket? packet, IPEndPoint from)> datagrams = [];
    Socket? peer;

    public FakeGameServer(bool withUdp = true)
    {
        // A port whose UDP number is free too: bound for the peer's datagrams, or, left out, so the system refuses them.
        for (int attempt = 0; ; attempt++)
        {
            listener = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
            listener.Bind(new IPEndPoint(IPAddress.Loopback, 0));
            var probe = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
            try
            {
                probe.Bind(new IPEndPoint(IPAddress.Loopback, endPoint.Port));
                if (withUdp) udp = probe;
                else probe.Dispose();
                break;
            }
            catch (SocketException) when (attempt < 20)
            {
                probe.Dispose();
                listener.Dispose();
            }
        }
        listener.Listen();
        accepted = listener.AcceptAsync();
        if (udp != null) new Thread(ReadDatagrams) { IsBackground = true }.Start();
    }

    /// <summary>Opens the UDP port left out at the start: the game's datagrams were refused until now, and are read from now on.</summary>
    public void OpenUdp()
    {
        udp = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        udp.Bind(new IPEndPoint(IPAddress.Loopback, endPoint.Port));
        new Thread(ReadDatagrams) { IsBackground = true }.Start();
    }

    public IPEndPoint endPoint => (IPEndPoint)listener.LocalEndPoint!;

    /// <summary>Completes when the game's TCP connection has been accepted.</summary>
    public readonly Task<Socket> accepted;

    Socket Peer => peer ??= accepted.Result;

    /// <summary>The game's TCP end point; its UDP socket uses the same port number.</summary>
    public IPEndPoint clientEndPoint => (IPEndPoint)Peer.RemoteEndPoint!;

    /// <summary>One write of the given bytes on the TCP connection.</summary>
    public void Write(byte[] bytes) => Peer.Send(bytes);

    public void Write(BrivetPacket packet) => Write(BrivetPacket.Serialize(packet));

    /// <summary>Closes the connection cleanly: the game reads its end.</summary>
    public void CloseConnection() => Peer.Shutdown(SocketShutdown.Both);

    /// <summary>Drops the connection with a reset, as a crashed or cut-off server's system does.</summary>
    public void ResetConnection()
    {
        Peer.LingerState = new LingerOption(true, 0);
        Peer.Close();
    }

    public void SendDatagram(byte[] bytes) => udp!.SendTo(bytes, clientEndPoint);

    public void SendDatagram(BrivetPacket packet) => SendDatagram(BrivetPacket.Serialize(packet));

    /// <summary>The next datagram from the game (null bytes that do not read as a packet), or null after the wait.</summary>
    public (BrivetPacket? packet, IPEndPoint from)? NextDatagram(double seconds = 5) =>
        datagrams.TryTake(out var d, TimeSpan.FromSeconds(seconds)) ? d : null;

    /// <summary>Every datagram that came within the wait.</summary>
    public List<BrivetPacket?> DatagramsFor(double seconds)
    {
        var all = new List<BrivetPacket?>();
        var clock = Stopwatch.StartNew();
        while (datagrams.TryTake(out var d, TimeSpan.FromSeconds(Math.Max(0, seconds - clock.Elapsed.TotalSeconds))))
            all.Add(d.packet);
        return all;
    }

    /// <summary>Datagrams that have come so far, without waiting.</summary>
    public List<BrivetPacket?> TakeDatagrams()
    {
        var all = new List<BrivetPacket?>();
        while (datagrams.TryTake(out var d)) all.Add(d.packet);
        return all;
    }

    /// <summary>Whether the game's TCP side sends something that reads as this packet within the wait.</summary>
    public BrivetPacket ReadTcp(double seconds = 5)
    {
        var reader = new PacketStreamReader(8192);
        var packets = new List<BrivetPacket>();
        Peer.ReceiveTimeout = (int)(seconds * 1000);
        while (packets.Count == 0)
        {
            int n = Peer.Receive(reader.Free.Span);
            if (n == 0) throw new IOException("the game closed the connection");
            reader.Accept(n, packets);
        }
        return packets[0];
    }

    void ReadDatagrams()
    {
        var buffer = new byte[4096];
        EndPoint from = new IPEndPoint(IPAddress.Any, 0);
        while (true)
        {
            int n;
            try
            {
                n = udp!.ReceiveFrom(buffer, ref from);
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException)
            {
                return;
            }
            PacketReadResult read = BrivetPacket.DeserializeNext(buffer.AsSpan(0, n));
            datagrams.Add((read.Packet, (IPEndPoint)from));
        }
    }

    public void Dispose()
    {
        peer?.Dispose();
        if (accepted.IsCompletedSuccessfully) accepted.Result.Dispose();
        listener.Dispose();
        udp?.Dispose();
    }
}
