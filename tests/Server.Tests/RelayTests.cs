/*
 * Checks what the server does with datagrams from paired clients: valid state goes on to the other
 * players of the same game, and the rest is dropped under a DropReason. Most tests take four
 * players from FourPlayersAsync, three sharing a game and one elsewhere, send something through
 * one of them, and look at what the others receive and what the counters say. A test that expects
 * a drop waits for its counter before going on, because UDP gives the sender no answer. Tests fed
 * by IoKinds run once for each relay I/O mode.
 */
using System.Net;
using System.Net.Sockets;
using CityDrive.Server.Relay;
using CityDrive.Server.Relay.Io;
using CityDrive.Server.Tests.Support;
using Quillmoor.BrivetPackets;

namespace CityDrive.Server.Tests;

public class RelayTests
{
    /// <summary>
    /// The kinds of state sent in the pass-through test; the counts expected there, 3 relayed and 6
    /// sent, depend on there being three.
    /// </summary>
    private static readonly PacketTag[] StateTags = [PacketTag.PlayerMove, PacketTag.PlayerRotation, PacketTag.PlayerVelocity];

    public static TheoryData<RelayIo> IoKinds => [RelayIo.Batched, RelayIo.Portable];

    [Theory]
    [MemberData(nameof(IoKinds))]
    public async Task StateReachesTheOthersOfTheGameUnchangedAndNeverTheSender(RelayIo io)
    {
        // The summary interval equals the step at the end of the test, so that one step is enough
        // to bring the summary line.
        await using var server = TestServer.Start(o => o with { SummaryInterval = TimeSpan.FromSeconds(10), RelayIo = io });
        (GameClient sender, GameClient second, GameClient third, GameClient elsewhere) = await FourPlayersAsync(server);

        // -0.0 and a denormal must pass bit for bit: the server relays bytes, it does not re-encode.
        byte[][] sent = [.. StateTags.Select(tag => sender.SendState(tag, -0.0f, BitConverter.Int32BitsToSingle(1), 1.5f))];

        foreach (GameClient receiver in new[] { second, third })
        {
            var got = new List<byte[]>();
            for (int i = 0; i < sent.Length; i++) got.Add(await receiver.NextDatagramAsync() ?? throw new TimeoutException());
            // Both sides are sorted by their hex text, because the order of arrival is not part of
            // what is promised.
            Assert.Equal(sent.OrderBy(Convert.ToHexString), got.OrderBy(Convert.ToHexString));
        }

        await sender.ExpectNoDatagramAsync();
        await elsewhere.ExpectNoDatagramAsync();
        Assert.Equal(3, server.Server.Traffic.Relayed);
        // Relayed counts datagrams taken in, Sent counts copies going out: 3 datagrams x 2
        // receivers = 6.
        Assert.Equal(6, server.Server.Traffic.Sent);
        // The drop count is not part of it: a stray datagram from another test process, sent to a port the system
        // has since given this server, counts as malformed here.
        await server.StepUntilLoggedAsync(TimeSpan.FromSeconds(10), "summary: players 4, games 2, connections 4; relayed 3 (sent 6)");
    }

    /// <summary>
    /// Each text selects an arm of the switch in the test below, and the last row uses the default
    /// arm, so a new row needs an arm of its own there.
    /// </summary>
    public static TheoryData<string, DropReason> BadDatagrams => new()
    {
        { "another player's net id", DropReason.Spoofed },
        { "another game's id", DropReason.Spoofed },
        { "a state tag on a packet without a vector", DropReason.Unexpected },
        { "an unknown tag", DropReason.Unexpected },
        { "a GameInfo", DropReason.Unexpected },
        { "random bytes", DropReason.Malformed },
        { "a datagram longer than any packet", DropReason.Malformed },
        { "a packet cut short", DropReason.Malformed },
        { "a packet with bytes after its end", DropReason.Malformed },
    };

    [Theory]
    [MemberData(nameof(BadDatagrams))]
    public async Task DatagramsThatAreNotTheSendersOwnStateAreDroppedAndCounted(string kind, DropReason reason)
    {
        await using var server = TestServer.Start();
        (GameClient sender, GameClient second, GameClient third, GameClient elsewhere) = await FourPlayersAsync(server);
        // A packet the server would accept. Most of the bad ones differ from it in a single
        // respect, so the drop can be put down to that respect.
        byte[] own = BrivetPacket.Serialize(new BrivetPacketVector3(PacketTag.PlayerMove, sender.UserId, sender.GameId, 1, 2, 3));
        byte[] bad = kind switch
        {
            "another player's net id" => BrivetPacket.Serialize(new BrivetPacketVector3(PacketTag.PlayerMove, second.UserId, sender.GameId, 1, 2, 3)),
            "another game's id" => BrivetPacket.Serialize(new BrivetPacketVector3(PacketTag.PlayerMove, sender.UserId, elsewhere.GameId, 1, 2, 3)),
            "a state tag on a packet without a vector" => BrivetPacket.Serialize(new BrivetPacket(PacketTag.PlayerMove, sender.UserId, sender.GameId)),
            "an unknown tag" => BrivetPacket.Serialize(new BrivetPacketVector3((PacketTag)42, sender.UserId, sender.GameId, 1, 2, 3)),
            "a GameInfo" => BrivetPacket.Serialize(new BrivetPacket(PacketTag.GameInfo, sender.UserId, sender.GameId)),
            "random bytes" => RandomBytes(300),
            "a datagram longer than any packet" => [.. own, .. RandomBytes(8000)],
            "a packet cut short" => own[..^1],
            _ => [.. own, 0x0b],
        };

        sender.SendUdp(bad);
        // Waiting here keeps the two datagrams apart: the bad one has been judged before the good
        // one is sent, so a wrongly relayed one would show up in the checks below.
        await server.WaitForDropsAsync(reason, 1);
        byte[] good = sender.SendState(PacketTag.PlayerVelocity);

        Assert.Equal(good, await second.NextDatagramAsync());
        Assert.Equal(good, await third.NextDatagramAsync());
        await second.ExpectNoDatagramAsync();
        await elsewhere.ExpectNoDatagramAsync();
        // The total over all reasons, so the good datagram was not dropped and the bad one was
        // counted once.
        Assert.Equal(1, server.Server.Traffic.Dropped);
    }

    /// <summary>
    /// The third row has 120 on two axes, each below the limit, but its length is about 169.7, so
    /// speed must be judged over the whole vector. NaN needs rows of its own because every ordered
    /// comparison with it is false, and a plain "greater than the limit" test would let it through.
    /// The rotation rows are refused for not being finite, not for size: the test below expects an
    /// angle of 1e30 to pass.
    /// </summary>
    public static TheoryData<PacketTag, float, float, float> ImplausibleStates => new()
    {
        { PacketTag.PlayerVelocity, 1e30f, 0, 0 },
        { PacketTag.PlayerVelocity, 0, 0, -150.5f },
        { PacketTag.PlayerVelocity, 120, 0, 120 },
        { PacketTag.PlayerVelocity, float.NaN, 0, 0 },
        { PacketTag.PlayerMove, 3e38f, 0, 0 },
        { PacketTag.PlayerMove, 0, -601, 0 },
        { PacketTag.PlayerMove, 0, 0, float.PositiveInfinity },
        { PacketTag.PlayerMove, float.NaN, 0, 0 },
        { PacketTag.PlayerRotation, 0, float.NaN, 0 },
        { PacketTag.PlayerRotation, 0, 0, float.NegativeInfinity },
    };

    [Theory]
    [MemberData(nameof(ImplausibleStates))]
    public async Task AStateNoCarCanBeInIsDroppedAndCounted(PacketTag tag, float x, float y, float z)
    {
        await using var server = TestServer.Start();
        (GameClient sender, GameClient second, _, _) = await FourPlayersAsync(server);

        sender.SendState(tag, x, y, z);
        await server.WaitForDropsAsync(DropReason.Implausible, 1);
        // The edges of what a car can do still pass: a corner of the world's box, a speed just under the limit, a big angle.
        byte[][] edges =
        [
            sender.SendState(PacketTag.PlayerMove, -600, 600, 600),
            sender.SendState(PacketTag.PlayerVelocity, 0, -149.9f, 0),
            sender.SendState(PacketTag.PlayerRotation, 1e30f, -720, 0),
        ];

        var got = new List<byte[]>();
        for (int i = 0; i < edges.Length; i++) got.Add(await second.NextDatagramAsync() ?? throw new TimeoutException());
        // Relay threads may pass them on in another order.
        Assert.Equal(edges.Select(Convert.ToHexString).Order(), got.Select(Convert.ToHexString).Order());
        // The first refused state was sent before the edges, so if it had been relayed late it
        // would turn up here.
        await second.ExpectNoDatagramAsync();
        Assert.Equal(1, server.Server.Traffic.Dropped);
    }

    [Fact]
    public async Task TheBoundsAreTheServersOptions()
    {
        // Both limits are far below the defaults, under which 101 and 11 would pass, so the drops
        // below can only come from these options.
        await using var server = TestServer.Start(o => o with { StateBounds = new StateBounds(WorldHalfSize: 100, MaxSpeed: 10) });
        (GameClient sender, GameClient second, _, _) = await FourPlayersAsync(server);

        sender.SendState(PacketTag.PlayerMove, 101, 0, 0);
        sender.SendState(PacketTag.PlayerVelocity, 11, 0, 0);
        // Two drops are awaited, one for the position and one for the speed, so both bounds must
        // have taken effect.
        await server.WaitForDropsAsync(DropReason.Implausible, 2);
        byte[] inside = sender.SendState(PacketTag.PlayerMove, 99, 0, 0);
        Assert.Equal(inside, await second.NextDatagramAsync());
    }

    [Fact]
    public async Task TheSendersStateFromAnotherEndPointIsDropped()
    {
        await using var server = TestServer.Start();
        (GameClient sender, GameClient second, _, _) = await FourPlayersAsync(server);

        using var impostor = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        impostor.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        // The ids are the sender's real ones, so only the source port tells this datagram from a
        // true one.
        impostor.SendTo(BrivetPacket.Serialize(new BrivetPacketVector3(PacketTag.PlayerMove, sender.UserId, sender.GameId, 9, 9, 9)), server.EndPoint);

        await server.WaitForDropsAsync(DropReason.Unpaired, 1);
        await second.ExpectNoDatagramAsync();
    }

    [Fact]
    public async Task StateFromAPlayerInNoGameIsDropped()
    {
        await using var server = TestServer.Start();
        using GameClient listener = await server.JoinAsync();
        using GameClient outsider = await server.ConnectAsync();
        // The greetings show that the client is paired. Without this wait its state could be
        // dropped as Unpaired, which is not the reason under test.
        await outsider.ExpectGreetingsAsync();

        // No GameInfo has come, so both ids in this packet are still 0.
        outsider.SendState(PacketTag.PlayerMove);

        await server.WaitForDropsAsync(DropReason.NotInGame, 1);
        await listener.ExpectNoDatagramAsync();
    }

    [Theory]
    [MemberData(nameof(IoKinds))]
    public async Task GarbageOnBothChannelsHarmsNoOtherPlayer(RelayIo io)
    {
        await using var server = TestServer.Start(o => o with { RelayIo = io });
        (GameClient vandal, GameClient second, GameClient third, _) = await FourPlayersAsync(server);

        // Sizes grow from 1 byte to 7601 on TCP and 1141 on UDP, so the garbage covers reads both
        // shorter and longer than a real packet.
        for (int i = 0; i < 20; i++)
        {
            vandal.SendTcp(RandomBytes(1 + i * 400));
            vandal.SendUdp(RandomBytes(1 + i * 60));
        }

        // The datagrams account for 20 of these, so reaching 21 also takes a drop from the TCP
        // side. More cannot be counted on there, as TCP may merge several sends into one read.
        await server.WaitForDropsAsync(DropReason.Malformed, 21);
        byte[] state = second.SendState(PacketTag.PlayerRotation);
        Assert.Equal(state, await third.NextDatagramAsync());
        // The vandal still receives state, so its pairing and its place in the game have both
        // survived.
        Assert.Equal(state, await vandal.NextDatagramAsync());

        // Nobody was thrown out, the vandal included: unframed garbage is dropped, not punished.
        Assert.Equal(4, server.Server.PlayerCount);
    }

    [Theory]
    [MemberData(nameof(IoKinds))]
    public async Task AFloodIsCutToTheRateLimit(RelayIo io)
    {
        await using var server = TestServer.Start(o => o with { RateLimit = 100, RelayIo = io });
        (GameClient flooder, GameClient second, _, _) = await FourPlayersAsync(server);

        // x runs up to 999, past the 600 that the default bounds allow. Only 601 of these
        // positions lie inside, so 900 rate-limited drops can be reached only if the limit is
        // applied before the bounds.
        for (int i = 0; i < 1000; i++) flooder.SendState(PacketTag.PlayerMove, i);

        // Counting ends at the first 300 ms without a datagram, which also empties the queue, so
        // the state sent later is the next one read.
        int received = 0;
        while (await second.NextDatagramAsync(TimeSpan.FromMilliseconds(300)) is not null) received++;
        // A burst of a quarter second's worth, plus what the rate refills while the flood lasts.
        Assert.InRange(received, 25, 100);
        // At most 100 of the 1000 got through, which leaves at least 900 for the limiter.
        await server.WaitForDropsAsync(DropReason.RateLimited, 900);

        // A tenth of a second refills ten tokens.
        server.Clock.Advance(TimeSpan.FromSeconds(0.1));
        byte[] later = flooder.SendState(PacketTag.PlayerMove);
        Assert.Equal(later, await second.NextDatagramAsync());
    }

    /// <summary>Three players in one game and a fourth in another, all paired and past their TCP set-up.</summary>
    private static async Task<(GameClient, GameClient, GameClient, GameClient)> FourPlayersAsync(TestServer server)
    {
        GameClient[] clients = new GameClient[4];
        // Joined one after another, because the order decides the games: the first three fill one
        // and the fourth has to open another.
        for (int i = 0; i < clients.Length; i++) clients[i] = await server.JoinAsync();
        return (clients[0], clients[1], clients[2], clients[3]);
    }

    private static byte[] RandomBytes(int count)
    {
        var bytes = new byte[count];
        // Not seeded, so the bytes differ from run to run and a failure may not repeat with the
        // same input.
        Random.Shared.NextBytes(bytes);
        return bytes;
    }
}
