using System.Net;
using System.Net.Sockets;
using Quillmoor.BrivetPackets;

namespace CityDrive.Game;

public sealed partial class BrivetClient
{
    /// <summary>The TCP channel: greeting, the player's ids, the players to spawn, the request to join, the goodbye.</summary>
    public sealed class Tcp
    {
        readonly BrivetClient owner;
        readonly List<BrivetPacket> received = [];
        Socket? socket;
        PacketStreamReader? reader;
        volatile bool connected, ended;

        internal Tcp(BrivetClient owner) => this.owner = owner;

        /// <summary>True once the connection is established; false before, and after it ends.</summary>
        public bool IsConnected => connected;

        /// <summary>True once the connection attempt has failed or the connection has ended: this client will not connect again.</summary>
        public bool HasEnded => ended;

        /// <summary>The packet most recently read.</summary>
        public BrivetPacket? receivedPacket { get; private set; }

        /// <summary>
        /// Creates the socket, binds it to a free local port and starts connecting; returns the local port number, which
        /// the UDP socket takes too so that the server can pair the two by address and port.
        /// </summary>
        internal int Connect()
        {
            socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp)
            {
                ReceiveBufferSize = dataBufferSize,
                SendBufferSize = dataBufferSize,
                NoDelay = true,
            };
            // Bound before connecting, so the port number is known at once instead of when the attempt gets that far.
            socket.Bind(new IPEndPoint(IPAddress.Any, 0));
            reader = new PacketStreamReader(dataBufferSize);
            _ = ConnectAndReceive(socket, reader);
            return ((IPEndPoint)socket.LocalEndPoint!).Port;
        }

        /// <summary>Writes the whole packet to the connection, blocking until the system has taken it; nothing when not connected.</summary>
        public void Send(BrivetPacket packet)
        {
            if (connected) owner.SendOn(socket, packet, "TCP");
        }

        internal void Close()
        {
            connected = false;
            socket?.Dispose();
        }

        async Task ConnectAndReceive(Socket s, PacketStreamReader r)
        {
            try
            {
                await s.ConnectAsync(owner.server).ConfigureAwait(false);
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException)
            {
                ended = true;
                if (!owner.closed) owner.Report($"Cannot reach the game server at {owner.ip}:{owner.port} ({Describe(e)}); playing offline.");
                return;
            }

            connected = s.Connected;
            try
            {
                while (true)
                {
                    int n = await s.ReceiveAsync(r.Free, SocketFlags.None).ConfigureAwait(false);
                    if (n == 0)
                    {
                        End("the server closed the connection");
                        return;
                    }

                    if (r.Accept(n, received) > 0)
                        owner.log?.Warning("Dropped TCP bytes from the game server that are not a packet.");
                    foreach (BrivetPacket packet in received) Handle(packet);
                    received.Clear();
                }
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException or IOException)
            {
                if (!owner.closed) owner.Report(string.Format("Error receiving TCP data: {0}", Describe(e)));
                End(Describe(e));
            }
        }

        void End(string reason)
        {
            connected = false;
            // Reported before HasEnded turns true: a game that sees the end has had the report, and can drop it when it
            // replaces this client.
            if (!owner.closed) owner.game.ConnectionLost(reason);
            ended = true;
        }

        void Handle(BrivetPacket packet)
        {
            receivedPacket = packet;
            if (packet.Tag == PacketTag.Welcome) owner.Report("Server kaze welcome na tcp");
            try
            {
                HandleRecievedData(packet);
            }
            catch (Exception e)
            {
                // A packet that does not fit (wrong class, short row) ends its own handling only.
                owner.log?.Warning($"A {packet.Tag} packet from the game server was not handled: {e.Message}");
            }
        }

        /// <summary>Acts on one control packet: the players to spawn, or this player's ids.</summary>
        internal void HandleRecievedData(BrivetPacket packet)
        {
            switch (packet.Tag)
            {
                case PacketTag.SpawnPlayers:
                    owner.Report("Spawn players packet recieved");
                    if (packet is BrivetPacketMatrix<int> { Values: { } rows }) owner.game.SpawnRows(rows);
                    break;
                case PacketTag.GameInfo:
                    owner.Report($"Recieved UserID: {packet.NetId} and GameID: {packet.GameId}");
                    owner.game.GameInfo(packet.NetId, packet.GameId);
                    break;
            }
        }
    }

    static string Describe(Exception e) => e is SocketException s ? $"{s.SocketErrorCode}: {s.Message}" : e.Message;
}
