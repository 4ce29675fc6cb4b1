/*
 * Checks how the server greets a client on TCP and UDP and ties the two channels together. Each
 * test starts its own TestServer and connects through GameClient, which binds both sockets to one
 * port number because the pairing goes by address and port. The ConnectClient hello goes out after
 * TCP is connected, ahead of it (through afterEarlyHello) or not at all. Results are read from
 * what reaches the client, from the log and from the drop counters, and timeouts are reached by
 * moving the server's clock.
 */
using System.Net;
using System.Net.Sockets;
using CityDrive.Server.Relay;
using CityDrive.Server.Tests.Support;
using Quillmoor.BrivetPackets;

namespace CityDrive.Server.Tests;

public class GreetingAndPairingTests
{
    [Fact]
    public async Task BothChannelsAreGreetedAndPairedByAddressAndPort()
    {
        await using var server = TestServer.Start();
        using GameClient client = await server.ConnectAsync();

        await client.ExpectGreetingsAsync();

        await server.Log.WaitForAsync($"paired with UDP 127.0.0.1:{client.LocalPort}");
    }

    [Fact]
    public async Task AConnectClientBeforeTheTcpConnectionPairsWhenTheConnectionArrives()
    {
        await using var server = TestServer.Start();
        using GameClient client = await server.ConnectAsync(afterEarlyHello: () => server.Log.WaitForAsync("before its TCP connection"));

        await client.ExpectGreetingsAsync();
    }

    [Fact]
    public async Task AnEarlyConnectClientIsKeptFiveSecondsOnly()
    {
        await using var server = TestServer.Start();
        using GameClient late = await server.ConnectAsync(afterEarlyHello: async () =>
        {
            await server.Log.WaitForAsync("before its TCP connection");
            // Moved only once the hello is logged, so the 5.5 s count against a hello the server
            // already holds.
            server.Clock.Advance(TimeSpan.FromSeconds(5.5));
        });

        await late.ExpectTcpAsync(PacketTag.Welcome);
        // The TCP Welcome does not depend on pairing; the missing UDP one shows that the early
        // hello had expired.
        await late.ExpectNoDatagramAsync();
        Assert.DoesNotContain(server.Log.Lines, line => line.Contains("paired"));
    }

    /// <summary>
    /// More hellos than the server keeps in all, none stale, each from its own port of other loopback addresses: from
    /// one host (which holds only its share of the waiting places) or from 300 (which fill them all, so the oldest go).
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(300)]
    public async Task AFloodOfConnectClientsLeavesRoomForAnHonestOne(int hosts)
    {
        await using var server = TestServer.Start();
        const int flood = 4500;
        byte[] hello = BrivetPacket.Serialize(new BrivetPacket(PacketTag.ConnectClient));
        int sent = 0;
        // Only successful sends count, so a taken port is skipped and made up for later. With 300
        // hosts, 15 ports are enough if none is taken: 15 x 300 = 4500.
        for (int port = 10_000; sent < flood; port++)
        {
            for (int host = 0; host < hosts && sent < flood; host++)
            {
                using var source = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
                try
                {
                    source.Bind(new IPEndPoint(new IPAddress([127, 0, (byte)(1 + host / 250), (byte)(2 + host % 250)]), port));
                }
                catch (SocketException)
                {
                    continue;
                }

                source.SendTo(hello, server.EndPoint);
                sent++;
            }
        }

        // Every hello of the flood is either kept or refused before the honest client says its own.
        for (int i = 0; i < 200 && Handled() < flood; i++) await Task.Delay(50);
        // Polling stops after 200 waits of 50 ms, about 10 s, so a shortfall fails here instead of
        // hanging.
        Assert.Equal(flood, Handled());

        using GameClient honest = await server.ConnectAsync(afterEarlyHello: () => server.Log.WaitForAsync("ConnectClient from 127.0.0.1:"));
        await honest.ExpectGreetingsAsync();

        long Handled() => server.Log.Lines.Count(l => l.Contains("before its TCP connection")) + server.Server.Traffic.DroppedBy[DropReason.Unpaired];
    }

    [Fact]
    public async Task AConnectClientFromAnotherPortIsNotAnsweredAndPairsNothing()
    {
        await using var server = TestServer.Start();
        using GameClient client = await server.ConnectAsync(sayHelloOverUdp: false);
        await client.ExpectTcpAsync(PacketTag.Welcome);

        using var stranger = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        stranger.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        // Turns silence into a TimedOut exception after 300 ms; without it Receive would block for
        // good.
        stranger.ReceiveTimeout = 300;
        stranger.SendTo(BrivetPacket.Serialize(new BrivetPacket(PacketTag.ConnectClient)), server.EndPoint);

        var buffer = new byte[2048];
        var error = Assert.Throws<SocketException>(() => stranger.Receive(buffer));
        Assert.Equal(SocketError.TimedOut, error.SocketErrorCode);
        await client.ExpectNoDatagramAsync();
        Assert.DoesNotContain(server.Log.Lines, line => line.Contains("paired"));
    }

    [Fact]
    public async Task AConnectionThatNeverPairsIsClosed()
    {
        await using var server = TestServer.Start(o => o with { PairTimeout = TimeSpan.FromSeconds(15) });
        using GameClient silent = await server.ConnectAsync(sayHelloOverUdp: false);
        using GameClient paired = await server.ConnectAsync();
        // The pairing must be done before the clock moves, or this connection could reach the 15 s
        // limit as well.
        await server.Log.WaitForAsync($"paired with UDP 127.0.0.1:{paired.LocalPort}");

        await server.StepUntilLoggedAsync(TimeSpan.FromSeconds(15), $"connection {1} closed: UDP not paired within 15 s");
        await silent.ExpectClosedAsync();
        // Nothing has read this client's channels yet, so both greetings are still queued and must
        // be taken before the GameInfo.
        await paired.ExpectGreetingsAsync();
        paired.SendTcp(new BrivetPacket(PacketTag.FindGame));
        await paired.ExpectGameInfoAsync();
        Assert.Equal(0, server.Server.Traffic.DroppedBy[DropReason.Unpaired]);
    }
}
