/*
 * Covers how the server ties a client's UDP end point to its TCP connection: the normal greeting,
 * a datagram that comes before the connection, one from a different port, and none at all. Each
 * test starts its own TestServer and waits for greetings or log lines, so that the order of events
 * is settled before it asserts.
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
        // The callback below waits for the server to log the early datagram, which fixes the order
        // this test needs.
        await using var server = TestServer.Start();
        using GameClient client = await server.ConnectAsync(afterEarlyHello: () => server.Log.WaitForAsync("before its TCP connection"));

        await client.ExpectGreetingsAsync();
    }

    [Fact]
    public async Task AConnectClientFromAnotherPortIsNotAnsweredAndPairsNothing()
    {
        await using var server = TestServer.Start();
        using GameClient client = await server.ConnectAsync(sayHelloOverUdp: false);
        // Once Welcome has arrived the server knows the connection, so the stranger's datagram has
        // a waiting client it could wrongly be paired with.
        await client.ExpectTcpAsync(PacketTag.Welcome);

        using var stranger = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        stranger.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        // Bounds the blocking Receive below; silence then surfaces as the TimedOut error the test
        // expects.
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
        // Pairing must be finished before the clock moves 15 s, or this client would be closed as
        // well.
        await server.Log.WaitForAsync($"paired with UDP 127.0.0.1:{paired.LocalPort}");

        // The silent client connected first, which makes it connection 1.
        await server.StepUntilLoggedAsync(TimeSpan.FromSeconds(15), $"connection {1} closed: UDP not paired within 15 s");
        await silent.ExpectClosedAsync();
        await paired.ExpectGreetingsAsync();
        paired.SendTcp(new BrivetPacket(PacketTag.FindGame));
        await paired.ExpectGameInfoAsync();
        Assert.Equal(0, server.Server.Traffic.DroppedBy[DropReason.Unpaired]);
    }
}
