/*
 * Drives the game's network client from both ends: OnlineCity runs the game's frames,
 * FakeGameServer sends chosen bytes over TCP and UDP and collects what the client sends. Most
 * tests begin with Connected, which finishes the handshake, then write GameInfo to give the client
 * its ids and SpawnPlayers rows to create remote cars. Packets are received and logged even while
 * no frame runs, but cars appear and move in frames, so tests wait with RunUntil for game state
 * and with WaitWithoutFrames for packet handling alone. The client and its manager are reached
 * through statics, which the constructor resets.
 */
using System.Numerics;
using System.Net;
using System.Net.Sockets;
using CityDrive.Engine;
using CityDrive.Engine.UI;
using CityDrive.Game;
using CityDrive.Testing.Rigs;
using Quillmoor.BrivetPackets;

namespace Game.Tests.Online;

/// <summary>The game-server client against a scripted peer on loopback, which sends what the real server never does.</summary>
[Collection(GameStatics.Name)]
public class ClientTests
{
    static readonly byte[] Welcome = BrivetPacket.Serialize(new BrivetPacket(PacketTag.Welcome));
    /// <summary>
    /// Gives the client user id 5 in game 3. The tests below count on both numbers: 5 is the local
    /// player, and other ids are remote.
    /// </summary>
    static readonly byte[] GameInfo = BrivetPacket.Serialize(new BrivetPacket(PacketTag.GameInfo, 5, 3));

    public ClientTests() => GameStatics.Reset();

    /// <summary>The city connected to the peer, with the peer holding the game's ConnectClient datagram.</summary>
    static (OnlineCity city, FakeGameServer server) Connected(bool withUdp = true)
    {
        // Without UDP the handshake stops at TCP: no welcome is sent on the other channel, and the
        // caller opens the port later if it needs it. The caller disposes both returned objects.
        var server = new FakeGameServer(withUdp);
        var city = new OnlineCity(server.endPoint);
        city.RunUntil(() => server.accepted.IsCompleted, "TCP connection");
        // The two ends can notice the connection at different moments, so the client's own view is
        // awaited as well.
        city.RunUntil(() => NetworkManager.client!.tcp.IsConnected, "TCP established");
        if (withUdp)
        {
            var hello = server.NextDatagram();
            Assert.Equal(PacketTag.ConnectClient, hello?.packet?.Tag);
            // The server pairs the channels by address and port: the datagram comes from the TCP connection's port.
            Assert.Equal(server.clientEndPoint, hello!.Value.from);
            // Welcomed, the game stops sending ConnectClient.
            server.SendDatagram(Welcome);
            city.RunUntil(() => NetworkManager.client!.udp.IsConnected, "UDP welcome");
            // Throws away repeats of ConnectClient sent before the welcome arrived, so a test
            // starts with no old datagrams.
            server.TakeDatagrams();
        }
        return (city, server);
    }

    [Fact]
    public void TheClientConnectsBothChannels_IsGreetedOnEach_AndReportsItOnTheConsole()
    {
        var (city, server) = Connected();
        using (city) using (server)
        {
            // The UDP welcome was already sent in Connected; this one completes the pair on TCP.
            server.Write(Welcome);
            city.RunUntil(() => city.Logged("welcome na tcp"), "greetings");

            city.Frames(5);
            // Sorted before comparing, because the two channels are independent and their
            // greetings have no fixed order.
            Assert.Equal(["Client Starting...", "Server kaze welcome na tcp", "Server kaze welcome na udp"], city.consoleLines.Order());
            Assert.Same(BrivetClient.instance, NetworkManager.client);
            Assert.Same(city.manager, NetworkManager.instance);
        }
    }

    [Fact]
    public void ConnectClientGoesAgainAFewTimesASecond_UntilTheServerWelcomesIt()
    {
        using var server = new FakeGameServer();
        using var city = new OnlineCity(server.endPoint);
        // The server accepts TCP but holds back the UDP welcome, which keeps the client repeating
        // itself.
        city.RunUntil(() => server.accepted.IsCompleted, "TCP connection");

        // Say the first datagram was lost: more come from the same port, a few a second.
        var sent = new[] { server.NextDatagram(), server.NextDatagram(1), server.NextDatagram(1) };
        Assert.All(sent, d => Assert.Equal((PacketTag.ConnectClient, server.clientEndPoint), (d?.packet?.Tag, d?.from)));
        server.SendDatagram(Welcome);
        city.RunUntil(() => NetworkManager.client!.udp.IsConnected, "UDP welcome");
        // Datagrams already under way when the welcome came are dropped first; from here on
        // silence is expected.
        server.TakeDatagrams();
        Assert.Empty(server.DatagramsFor(1));
    }

    [Fact]
    public void TheLocalCarSendsNothingBeforeGameInfo_ThenItsThreeStatesEvery50ms()
    {
        var (city, server) = Connected();
        using (city) using (server)
        {
            // Connected and welcomed, but without ids: the car has nothing to send its states
            // under, so the server must receive nothing.
            city.Frames(30);
            Assert.Empty(server.TakeDatagrams());

            server.Write(GameInfo);
            city.RunUntil(() => NetworkManager.userId == 5, "GameInfo");
            Assert.Equal(3, NetworkManager.gameId);
            Assert.Equal(5, city.localCar.id);
            Assert.Equal([city.localCar], city.manager.players);
            Assert.True(city.Logged("Recieved UserID: 5 and GameID: 3"));

            // Lets sending settle and discards the states so far, so the count covers just the 60
            // frames that follow.
            city.Frames(5);
            server.TakeDatagrams();
            city.Frames(60);
            List<BrivetPacket?> sent = server.DatagramsFor(0.3);

            // One second of game time: 20 sends of velocity, position and rotation, each under the ids from GameInfo.
            Assert.InRange(sent.Count, 57, 63);
            Assert.All(sent, p => Assert.Equal((5, 3), (p!.NetId, p.GameId)));
            PacketTag[] order = [PacketTag.PlayerVelocity, PacketTag.PlayerMove, PacketTag.PlayerRotation];
            // The collected run may begin in the middle of a group of three. From the first
            // velocity on, the index modulo 3 gives the expected tag: 0 velocity, 1 position, 2
            // rotation.
            int first = sent.FindIndex(p => p!.Tag == PacketTag.PlayerVelocity);
            Assert.All(sent.Skip(first).Select((p, i) => (p, i)), e => Assert.Equal(order[e.i % 3], e.p!.Tag));
            var position = Assert.IsType<BrivetPacketVector3>(sent.Last(p => p!.Tag == PacketTag.PlayerMove));
            Assert.Equal(city.rig.car.transform.position.X, position.X, 1);
            Assert.Equal(city.rig.car.transform.position.Z, position.Z, 1);
        }
    }

    /// <summary>
    /// Ways the same stream can be cut into writes. The name is more than a label: the test picks
    /// its expected log counts by the name's first word, so rename with care.
    /// </summary>
    public static TheoryData<string, byte[][]> Framings => new()
    {
        { "two packets in one read", [[.. Welcome, .. GameInfo]] },
        { "one packet split over two reads", [GameInfo[..40], GameInfo[40..]] },
        { "garbage, then a packet", [[0xde, 0xad, 0xbe, 0xef], GameInfo] },
    };

    [Theory]
    [MemberData(nameof(Framings))]
    public void EveryWholePacketOfTheTcpStreamIsHandled(string name, byte[][] writes)
    {
        var (city, server) = Connected();
        using (city) using (server)
        {
            foreach (byte[] write in writes)
            {
                server.Write(write);
                // Frames between the writes give the client time to read the first piece before
                // the second one arrives.
                city.Frames(3);
            }
            city.RunUntil(() => NetworkManager.userId == 5, name);
            // A welcome is present in the "two packets" case alone, and the four stray bytes must
            // give one complaint without costing the packet behind them.
            Assert.Equal(name.StartsWith("two") ? 1 : 0, city.log.Count(l => l == "Server kaze welcome na tcp"));
            Assert.Equal(name.StartsWith("garbage") ? 1 : 0, city.log.Count(l => l.Contains("not a packet")));
        }
    }

    [Fact]
    public void SpawnRowsAreQueuedUntilAShortRow_TheOwnIdIsSkipped_AndAnUnknownModelIsReported()
    {
        var (city, server) = Connected();
        using (city) using (server)
        {
            server.Write(GameInfo);
            city.RunUntil(() => NetworkManager.userId == 5, "GameInfo");
            // A packet without rows must be logged and otherwise do nothing; it is the first of
            // the two receipts counted below.
            server.Write(new BrivetPacketMatrix<int>(PacketTag.SpawnPlayers, null, null, null));
            city.Frames(3);
            // A row is a model index and a player id. [1, 7] becomes car 1 of player 7, [0, 5] is
            // the local player and is skipped, [4, 8] names a model that does not exist and is
            // reported, [2] is too short and ends the reading, so [0, 9] gets no car.
            server.Write(new BrivetPacketMatrix<int>(PacketTag.SpawnPlayers, null, null, [[1, 7], [0, 5], [4, 8], [2], [0, 9]]));
            city.RunUntil(() => city.Logged("Spawn index out of bounds. Index: 4"), "spawning");

            NetPlayer remote = Assert.Single(city.remoteCars);
            Assert.Equal(7, remote.id);
            Assert.Equal("Online Car 1 (player 7)", remote.name);
            Assert.False(remote.GetComponent<CarController>()!.enabled);
            Assert.Equal(OnlineCity.spawnPoint.X, remote.transform.position.X, 1);
            Assert.Equal(2, city.log.Count(l => l == "Spawn players packet recieved"));
            // The spawn queue is read under the manager's lock and must be empty: nothing after
            // the short row is left waiting.
            lock (NetworkManager.stateLock) Assert.Empty(city.manager.objectsForSpawning);
        }
    }

    [Fact]
    public void APlayerNamedAgainBeforeTheSpawnPassGetsOneCar()
    {
        var (city, server) = Connected();
        using (city) using (server)
        {
            server.Write(GameInfo);
            city.RunUntil(() => NetworkManager.userId == 5, "GameInfo");
            // No frame runs while the packets come, so no spawn pass falls between them.
            server.Write(new BrivetPacketMatrix<int>(PacketTag.SpawnPlayers, null, null, [[0, 7], [1, 7]]));
            WaitWithoutFrames(() => city.log.Count(l => l == "Spawn players packet recieved") == 1);
            server.Write(new BrivetPacketMatrix<int>(PacketTag.SpawnPlayers, null, null, [[2, 7], [3, 8]]));
            WaitWithoutFrames(() => city.log.Count(l => l == "Spawn players packet recieved") == 2);
            city.Frames(90);

            Assert.Equal([("Online Car 0 (player 7)", 7), ("Online Car 3 (player 8)", 8)], city.remoteCars.Select(c => (c.name, c.id)).Order());
        }
    }

    /// <summary>
    /// Blocks the test's thread without stepping the game, so packets pile up with no spawn pass
    /// between them. Use it just for conditions that packet handling alone can fulfil; one that
    /// needs a frame would run into the 5 s limit.
    /// </summary>
    static void WaitWithoutFrames(Func<bool> condition)
    {
        Assert.True(SpinWait.SpinUntil(condition, TimeSpan.FromSeconds(5)), "the packet was not handled");
    }

    /// <summary>
    /// A state from player 7 in game 3, matching the ids in GameInfo and in the spawn rows.
    /// </summary>
    static BrivetPacketVector3 State(PacketTag tag, float x, float y, float z) => new(tag, 7, 3, x, y, z);

    [Fact]
    public void ARemoteCarShowsAtItsFirstPosition_AndStatesNoCarCanHaveAreDroppedAndCounted()
    {
        var (city, server) = Connected();
        using (city) using (server)
        {
            server.Write(GameInfo);
            server.Write(new BrivetPacketMatrix<int>(PacketTag.SpawnPlayers, null, null, [[0, 7]]));
            city.RunUntil(() => city.remoteCars.Length == 1, "spawning");
            NetPlayer remote = city.remoteCars[0];
            // Switched off, out of the physics, until the player's first position says where it is.
            Assert.False(remote.sceneObject.activeSelf);
            city.Frames(10);
            Assert.False(remote.sceneObject.activeSelf);
            // The rotation arrives while the car is still hidden. It must be kept, since the car
            // is expected to face 30 degrees as soon as it shows.
            server.SendDatagram(State(PacketTag.PlayerRotation, 0, 30, 0));
            server.SendDatagram(State(PacketTag.PlayerMove, 5, 0.3f, 20));
            city.RunUntil(() => remote.sceneObject.activeSelf, "first position");
            Assert.Equal(new Vector3(5, 0.3f, 20), remote.transform.position);
            Assert.Equal(30, remote.transform.eulerAngles.Y, 1);

            // Eight states that must be refused: NaN, infinity, huge values that are still finite,
            // and two of ordinary size, a position 700 along x and a speed of 151.
            BrivetPacketVector3[] insane =
            [
                State(PacketTag.PlayerMove, 1e30f, 0, 0), State(PacketTag.PlayerMove, 0, 3e38f, 0), State(PacketTag.PlayerMove, 700, 0.3f, 0),
                State(PacketTag.PlayerMove, float.NaN, 0, 0), State(PacketTag.PlayerVelocity, 1e30f, 0, 0), State(PacketTag.PlayerVelocity, 0, 0, 151),
                State(PacketTag.PlayerVelocity, float.NaN, 0, 0), State(PacketTag.PlayerRotation, 0, float.PositiveInfinity, 0),
            ];
            // Five bytes that form no packet. They lead to a console line but do not count as a
            // dropped state, so the counter must stay at eight.
            server.SendDatagram([1, 2, 3, 4, 5]);
            foreach (BrivetPacketVector3 state in insane) server.SendDatagram(state);
            server.SendDatagram(State(PacketTag.PlayerVelocity, 0, 0, 20));
            // Sent last as a marker: once the car has turned to 90 degrees, the states sent before
            // it have had their turn.
            server.SendDatagram(State(PacketTag.PlayerRotation, 0, 90, 0));
            city.RunUntil(() => Math.Abs(remote.transform.eulerAngles.Y - 90) < 0.5f, "rotation applied");

            Assert.Equal(insane.Length, city.manager.droppedStates);
            // The accepted velocity of 20 may carry the car on a little, so its place is checked
            // within 5 rather than exactly.
            Assert.InRange(Vector3.Distance(remote.transform.position, new Vector3(5, 0.3f, 20)), 0, 5);
            Assert.InRange(remote.rb!.velocity.Length(), 0, 25);
            // Four positions are dropped, yet the log has one line for them: the counter carries
            // the number, the log just the first.
            Assert.Single(city.log, l => l.StartsWith("Dropped a PlayerMove state of player 7", StringComparison.Ordinal));
            city.RunUntil(() => city.consoleLines.Contains("UDP packet cant be deserialized"), "console line");
        }
    }

    [Fact]
    public void ARemoteCarWithoutStatesShowsAtItsOwnSpawnPlace()
    {
        var (city, server) = Connected();
        using (city) using (server)
        {
            server.Write(GameInfo);
            server.Write(new BrivetPacketMatrix<int>(PacketTag.SpawnPlayers, null, null, [[0, 7], [1, 8], [2, 9]]));
            // No state is ever sent for these cars, so they must come out of hiding without a
            // first position.
            city.RunUntil(() => city.remoteCars.Length == 3 && city.remoteCars.All(c => c.sceneObject.activeSelf), "the cars shown");

            Vector3[] places = [.. city.remoteCars.Select(c => c.transform.position)];
            Assert.All(places, p => Assert.Equal(OnlineCity.spawnPoint.X, p.X, 1));
            // Compares each pair once, here 0-1, 0-2 and 1-2. The cars share the spawn point's x,
            // so the gap between them lies along another axis.
            for (int i = 0; i < places.Length; i++)
                for (int j = i + 1; j < places.Length; j++)
                    Assert.True(Vector3.Distance(places[i], places[j]) >= NetworkManager.spawnSpacing - 1, $"{places[i]} and {places[j]} overlap");
            Assert.All(places, p => Assert.True(Vector3.Distance(p, city.localCar.transform.position) > 5, $"{p} is on the local car"));
        }
    }

    [Fact]
    public void NoMoreRemoteCarsThanAGameHolds_WithOneConsoleLine()
    {
        var (city, server) = Connected();
        using (city) using (server)
        {
            // Room for more lines, so the refusal is not pushed off the console before it is
            // checked.
            city.console.maxLines = 50;
            server.Write(GameInfo);
            // Rows for 300 players in three packets (each whole in one read), then the same again: 256 cars and one line.
            for (int round = 0; round < 2; round++)
                for (int packet = 0; packet < 3; packet++)
                {
                    // The packets hold ids 100 to 199, 200 to 299 and 300 to 399. With a limit of
                    // 256 the cars are those of 100 to 355, and the last 44 ids are refused.
                    int first = 100 + packet * 100;
                    server.Write(new BrivetPacketMatrix<int>(PacketTag.SpawnPlayers, null, null, [.. Enumerable.Range(first, 100).Select(id => new[] { 0, id })]));
                    // The expected count runs on over both rounds, up to 6. Waiting for each
                    // packet keeps it whole in its own read, and as no frame runs, the limit has
                    // to hold while rows are still queued.
                    WaitWithoutFrames(() => city.log.Count(l => l == "Spawn players packet recieved") == round * 3 + packet + 1);
                }
            city.RunUntil(() => city.remoteCars.Length > 0, "spawning");

            Assert.Equal(NetworkManager.remoteCarLimit, city.remoteCars.Length);
            Assert.Equal(Enumerable.Range(100, NetworkManager.remoteCarLimit), city.remoteCars.Select(c => c.id).Order());
            city.Frames(20);
            Assert.Single(city.log, l => l.Contains("spawn row(s): a game shows at most 256 remote cars"));
            Assert.Single(city.consoleLines, l => l == "Spawn rows refused: at most 256 remote cars");
        }
    }

    [Fact]
    public void TheClientCountsTheStatesItSendsAndReceives_PerSender_AndTapsThemExactly()
    {
        var (city, server) = Connected();
        using (city) using (server)
        {
            var tapped = new System.Collections.Concurrent.ConcurrentQueue<StateDatagram>();
            // Set before GameInfo, so the tap sees the local car's states from the first one on
            // and can be compared with the counter.
            NetworkManager.client!.traffic.tap = tapped.Enqueue;
            server.Write(GameInfo);
            server.Write(new BrivetPacketMatrix<int>(PacketTag.SpawnPlayers, null, null, [[0, 7], [1, 8]]));
            city.RunUntil(() => city.remoteCars.Length == 2, "spawning");
            for (int i = 0; i < 10; i++) server.SendDatagram(new BrivetPacketVector3(PacketTag.PlayerMove, 7, 3, i + 0.1f, 2, 3));
            server.SendDatagram(new BrivetPacketVector3(PacketTag.PlayerRotation, 8, 3, 0, 90, 0));
            server.SendDatagram(Welcome);
            server.SendDatagram([1, 2, 3, 4, 5]);
            // Ten positions and one rotation make 11; the welcome and the broken datagram are not
            // states.
            city.RunUntil(() => NetworkManager.client.traffic.Snapshot().remotes.Sum(r => r.received) == 11, "states counted");
            // States for ids that are not in the game are neither applied nor counted: nothing is kept for them.
            for (int id = 1000; id < 3000; id++)
            {
                server.SendDatagram(new BrivetPacketVector3(PacketTag.PlayerMove, id, 3, 1, 2, 3));
                // A short pause after every hundred datagrams lets the client catch up, because
                // UDP drops what does not fit in the receive buffer.
                if (id % 100 == 0) Thread.Sleep(1);
            }
            // A known player's state behind the 2000 unknown ones: when the sum reaches 12, they
            // have been passed over without adding to it.
            server.SendDatagram(new BrivetPacketVector3(PacketTag.PlayerRotation, 8, 3, 0, 90, 0));
            city.RunUntil(() => NetworkManager.client.traffic.Snapshot().remotes.Sum(r => r.received) == 12, "the state after them counted");
            city.Frames(30);

            StateTrafficSnapshot counted = NetworkManager.client.traffic.Snapshot();
            // Ten positions have nine gaps between them. Player 8 sent two rotations and no
            // position, so it has none.
            Assert.Equal([(7, 10L, 9L), (8, 2L, 0L)], counted.remotes.Select(r => (r.netId, r.received, r.positionGaps.Sum(g => (long)g))));
            Assert.InRange(counted.sent, 3, 400);
            StateDatagram[] seen = [.. tapped];
            Assert.Equal(Enumerable.Range(0, 10).Select(i => i + 0.1f), seen.Where(d => !d.sent && d.netId == 7).Select(d => d.value.X));
            // No frame runs between taking the snapshot and copying the tap, so the local car adds
            // no state in between.
            Assert.Equal(counted.sent, seen.Count(d => d.sent));
            Assert.All(seen.Where(d => d.sent), d => Assert.Equal(5, d.netId));
        }
    }

    /// <summary>
    /// With a period of 0.05 s, 0.45 s spans nine gaps and so ten sends, or 30 expected states: 15
    /// received is a loss of 0.5. Receiving more than expected gives 0, and so does a player with
    /// no states and no time.
    /// </summary>
    [Theory]
    [InlineData(30, 0.45, 0.0)]   // ten periods' worth of three states each
    [InlineData(15, 0.45, 0.5)]
    [InlineData(40, 0.45, 0.0)]   // more than the rate (a sender catching up) is no negative loss
    [InlineData(0, 0.0, 0.0)]
    public void LossIsCountedAgainstThreeStatesEveryPeriod(long received, double seconds, double loss) =>
        Assert.Equal(loss, new RemoteTraffic(7, received, seconds, 0, new int[StateTraffic.gapRangeMillis + 1]).LossAgainst(0.05), 3);

    /// <summary>
    /// The array index is the gap in milliseconds and the value is how often it occurred. Of 100
    /// gaps the first 90 are 50 ms and the next 9 are 120 ms, so the median is 50 and the 95th
    /// percentile 120. The last slot, at gapRangeMillis, is why the array is one longer than the
    /// range.
    /// </summary>
    [Fact]
    public void GapPercentilesComeFromTheCountedGaps()
    {
        var gaps = new int[StateTraffic.gapRangeMillis + 1];
        gaps[50] = 90;
        gaps[120] = 9;
        gaps[StateTraffic.gapRangeMillis] = 1;
        var remote = new RemoteTraffic(7, 300, 5, 0, gaps);
        Assert.Equal((50, 120, StateTraffic.gapRangeMillis), (remote.GapPercentile(0.5), remote.GapPercentile(0.95), remote.GapPercentile(1)));
    }

    [Fact]
    public void UdpReceiveErrorsAreReportedOnce_AndStatesStillArriveAfterThem()
    {
        // Nothing listens on the server's UDP port at first: the system refuses the ConnectClient datagram and, after
        // GameInfo, every state the local car sends, and the refusals come back as receive errors.
        var (city, server) = Connected(withUdp: false);
        using (city) using (server)
        {
            server.Write(GameInfo);
            // Waits for at least three errors, since a single one could not show that repeats stay
            // out of the log.
            city.RunUntil(() => NetworkManager.client!.udp.receiveErrors >= 3, "refusals of the car's states");
            Assert.Single(city.log, l => l.StartsWith("Error receiving Udp data", StringComparison.Ordinal));
            Assert.True(city.Logged("Error receiving Udp data: ConnectionRefused"));
            city.Frames(10);
            Assert.Single(city.consoleLines, l => l == "Error receiving Udp data");

            // The port opens (the server is back): the car's states reach it, and a remote car's states reach the game.
            server.OpenUdp();
            // The client neither reconnects nor gets a UDP welcome here; the same socket must go
            // on working after its errors.
            city.RunUntil(() => server.TakeDatagrams().Count > 0, "the car's states at the opened port");
            server.Write(new BrivetPacketMatrix<int>(PacketTag.SpawnPlayers, null, null, [[0, 7]]));
            city.RunUntil(() => city.remoteCars.Length == 1, "spawning");
            NetPlayer remote = city.remoteCars[0];
            server.SendDatagram(new BrivetPacketVector3(PacketTag.PlayerRotation, 7, 3, 0, 90, 0));
            city.RunUntil(() => Math.Abs(remote.transform.eulerAngles.Y - 90) < 0.5f, "a remote state after the errors");
        }
    }

    /// <summary>
    /// An orderly close and an abrupt reset reach the client differently: the reset also surfaces
    /// as a receive error and is logged, the close is not. What the player sees must be the same.
    /// </summary>
    [Theory]
    [InlineData("closed")]
    [InlineData("reset")]
    public void EveryEndOfTheConnectionIsSaidOnTheHud_AndTheRemoteCarsGo(string end)
    {
        var (city, server) = Connected();
        using (city) using (server)
        {
            server.Write(GameInfo);
            server.Write(new BrivetPacketMatrix<int>(PacketTag.SpawnPlayers, null, null, [[0, 7]]));
            city.RunUntil(() => city.remoteCars.Length == 1, "spawning");
            NetPlayer remote = city.remoteCars[0];
            SceneObject notice = city.manager.lostNotice!;
            // The notice exists from the start but is hidden, so its appearance below is caused by
            // the lost connection.
            Assert.False(notice.activeSelf);

            if (end == "closed") server.CloseConnection();
            else server.ResetConnection();
            city.RunUntil(() => notice.activeSelf, "the notice on the HUD");
            city.Frames(5);

            // The HUD text is broken into lines while the console has it in one, so line breaks
            // are turned into spaces before comparing.
            Assert.Equal(NetworkManager.lostText, notice.GetComponentInChildren<Text>()!.text.Replace('\n', ' '));
            Assert.Contains(NetworkManager.lostText, city.consoleLines);
            Assert.True(remote.isDestroyed);
            Assert.Empty(city.manager.PlayersNow());
            // The id is cleared with the connection, while the player's own car keeps running.
            Assert.Null(NetworkManager.userId);
            Assert.True(city.rig.car.isRunning);
            Assert.Equal(end == "reset" ? 1 : 0, city.log.Count(l => l.Contains("Error receiving TCP data")));
        }
    }

    [Fact]
    public void AnUnreachableServerIsReported_JoinGameSendsNothing_AndTheGameGoesOn()
    {
        var closed = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        // Port 0 lets the system choose a free port. Closing the socket again leaves an address
        // where nothing listens, so the connection is refused.
        closed.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        var nobody = (IPEndPoint)closed.LocalEndPoint!;
        closed.Dispose();

        using var city = new OnlineCity(nobody);
        city.RunUntil(() => city.consoleLines.Any(l => l.StartsWith("Cannot reach the game server at 127.0.0.1:" + nobody.Port)), "unreachable line");
        // Joining without a connection must not throw: the console line still appears and the
        // client stays unconnected.
        city.manager.JoinGame();
        city.Frames(3);
        Assert.Contains("Sending server request to join", city.consoleLines);
        Assert.False(NetworkManager.client!.tcp.IsConnected);
        Assert.True(city.rig.car.isRunning);
    }

    [Fact]
    public void OfflineTheSceneHasNoManager_NoConsoleOrJoinButton_AndConnectsNowhere()
    {
        // A real listener is running, so the connection that is never accepted shows that the
        // client did not try.
        using var server = new FakeGameServer();
        using var city = new OnlineCity(server.endPoint, online: false);
        city.Frames(30);

        Assert.Null(city.host.FindComponent<NetworkManager>());
        Assert.Null(city.host.FindComponent<NetworkConsole>());
        Assert.Null(city.hud.transform.Find("Join"));
        Assert.Null(NetworkManager.instance);
        Assert.Null(BrivetClient.instance);
        Assert.False(server.accepted.IsCompleted);
        Assert.True(city.rig.car.isRunning);
    }

    [Fact]
    public void QuittingSaysGoodbyeOverTcp()
    {
        var (city, server) = Connected();
        using (server)
        {
            // Quit must send the goodbye by itself: the server reads it before the city is
            // disposed. It is also the first packet the client sends over TCP in this test.
            city.host.Quit();
            Assert.Equal(PacketTag.DisconnectClient, server.ReadTcp().Tag);
            city.Dispose();
        }
    }
}
