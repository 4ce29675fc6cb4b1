using System.Net;
using System.Net.Sockets;
using Quillmoor.BrivetPackets;

namespace CityDrive.Game;

public sealed partial class BrivetClient
{
    /// <summary>The UDP channel: car states both ways, one packet per datagram.</summary>
    public sealed class Udp
    {
        // A state packet is a few hundred bytes; anything longer is not one and fails to read whole.
        const int datagramBuffer = 2048;

        /// <summary>
        /// ConnectClient goes again every this many milliseconds until the server's Welcome comes, up to the server's
        /// pairing timeout (15 s by default): one lost datagram would otherwise leave the player unpaired for good.
        /// </summary>
        public const int connectClientPeriodMillis = 250, connectClientSends = 60;

        readonly BrivetClient owner;
        Socket? socket;
        volatile bool socketConnected, greeted;

        internal Udp(BrivetClient owner)
        {
            this.owner = owner;
            endPoint = owner.server;
        }

        /// <summary>The server's UDP end point.</summary>
        public IPEndPoint endPoint { get; }

        /// <summary>True once the server's Welcome datagram has come.</summary>
        public bool IsConnected => greeted;

        /// <summary>
        /// Binds local port <paramref name="localPort"/> (the TCP connection's), connects to the server, starts receiving
        /// and sends ConnectClient until the server welcomes it. Runs on a worker task.
        /// </summary>
        internal async Task Connect(int localPort)
        {
            try
            {
                var s = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
                socket = s;
                if (owner.closed) { s.Dispose(); return; }
                s.Bind(new IPEndPoint(IPAddress.Any, localPort));
                s.Connect(endPoint);
                socketConnected = true;
                _ = Receive(s);
                byte[] hello = BrivetPacket.Serialize(new BrivetPacket(PacketTag.ConnectClient));
                for (int i = 0; i < connectClientSends && !greeted && socketConnected; i++)
                {
                    if (i > 0) await Task.Delay(connectClientPeriodMillis).ConfigureAwait(false);
                    if (!greeted && socketConnected) owner.SendOn(socket, hello, "Udp");
                }
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException)
            {
                if (!owner.closed) owner.Report($"Cannot open the UDP socket on port {localPort} ({Describe(e)}); cars will not move online.");
            }
        }

        /// <summary>Sends the packet as one datagram to the server; nothing before the socket is connected.</summary>
        public void Send(BrivetPacket packet)
        {
            if (!socketConnected) return;
            // Counted before it goes, so that its time is never after a receiver's on the same clock.
            if (AsState(packet) is { } state) owner.traffic.Sent(state);
            owner.SendOn(socket, packet, "Udp");
        }

        static BrivetPacketVector3? AsState(BrivetPacket packet) =>
            packet is BrivetPacketVector3 { Tag: PacketTag.PlayerMove or PacketTag.PlayerRotation or PacketTag.PlayerVelocity } state ? state : null;

        internal void Close()
        {
            socketConnected = false;
            socket?.Dispose();
        }

        /// <summary>Receive errors so far; the first is reported, the loop goes on after each.</summary>
        public int receiveErrors => Volatile.Read(ref errors);

        int errors;

        // Datagrams are handled one after another, in arrival order, so each car's states reach its queues in the order
        // sent. The loop ends only when the client is closed: a receive error on a connected UDP socket is the system
        // passing on a refusal of an earlier datagram (the server restarting, its port closed for a moment), and the
        // socket goes on working.
        async Task Receive(Socket s)
        {
            var buffer = new byte[datagramBuffer];
            while (true)
            {
                int n;
                try
                {
                    n = await s.ReceiveAsync(buffer, SocketFlags.None).ConfigureAwait(false);
                }
                catch (ObjectDisposedException)
                {
                    return;
                }
                catch (SocketException e)
                {
                    if (owner.closed) return;
                    if (Interlocked.Increment(ref errors) == 1)
                    {
                        owner.log?.Info(string.Format("Error receiving Udp data: {0}", Describe(e)));
                        owner.game.ConsoleLine("Error receiving Udp data");
                    }
                    continue;
                }

                Handle(buffer.AsSpan(0, n));
            }
        }

        void Handle(ReadOnlySpan<byte> datagram)
        {
            PacketReadResult read = BrivetPacket.DeserializeNext(datagram);
            if (read.Status != PacketReadStatus.Complete)
            {
                owner.game.ConsoleLine("UDP packet cant be deserialized");
                return;
            }

            BrivetPacket packet = read.Packet!;
            if (packet.Tag == PacketTag.Welcome)
            {
                owner.Report("Server kaze welcome na udp");
                greeted = true;
            }

            try
            {
                HandleRecievedData(packet);
            }
            catch (Exception e)
            {
                owner.log?.Warning($"A {packet.Tag} datagram from the game server was not handled: {e.Message}");
            }
        }

        /// <summary>Hands a car state to the game, and counts it if a car took it; other packets are ignored, and so is a state without a net id.</summary>
        internal void HandleRecievedData(BrivetPacket packet)
        {
            if (AsState(packet) is { NetId: int netId } state && owner.game.CarState(state.Tag, netId, new(state.X, state.Y, state.Z)))
                owner.traffic.Received(state);
        }
    }
}
