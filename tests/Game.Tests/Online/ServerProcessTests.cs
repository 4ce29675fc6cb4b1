/*
 * Plays an OnlineCity against the real server process, with a GameClient as the second player
 * whose datagrams the test sends and reads itself. Each test starts a server, waits for its end
 * point, connects the players in a chosen order and steps the city's frames until the game or the
 * server reports the expected event. The order matters, because the server hands out user ids as
 * players are seated, and the tests expect particular numbers.
 */
using System.Net;
using CityDrive.Engine;
using CityDrive.Engine.UI;
using CityDrive.Game;
using CityDrive.Server.Tests.Support;
using CityDrive.Testing.Rigs;
using Quillmoor.BrivetPackets;

namespace Game.Tests.Online;

/// <summary>The game against the real server process on loopback, with a second player beside it as the test's own client.</summary>
[Collection(GameStatics.Name)]
public class ServerProcessTests
{
    public ServerProcessTests() => GameStatics.Reset();

    /// <summary>The server executable on a free loopback port, with the end point it reports.</summary>
    static async Task<(ServerProcess server, IPEndPoint endPoint)> StartServer(params string[] args)
    {
        // The caller's arguments go last, so each test sets its own automatic joining delay.
        var server = new ServerProcess(["--bind", "127.0.0.1", "--port", "0", "--summary-seconds", "0", "--log-level", "debug", .. args]);
        string listening = await server.Output.WaitForAsync("listening on 127.0.0.1:");
        return (server, IPEndPoint.Parse(listening[(listening.LastIndexOf(' ') + 1)..]));
    }

    /// <summary>A player already in a game, before the city joins.</summary>
    static async Task<GameClient> OtherPlayer(IPEndPoint endPoint)
    {
        GameClient other = await GameClient.ConnectAsync(endPoint);
        await other.ExpectGreetingsAsync();
        await other.FindGameAsync();
        return other;
    }

    [Fact]
    public async Task TheJoinButtonGetsTheIds_TheOtherPlayerIsSpawned_AndEachSeesTheOthersStates()
    {
        // With 60 seconds before automatic joining, the city's id comes from the button pressed
        // below.
        var (server, endPoint) = await StartServer("--auto-join-seconds", "60");
        using (server)
        using (GameClient other = await OtherPlayer(endPoint))
        using (var city = new OnlineCity(endPoint))
        {
            // Join is pressed only once both channels are ready: UDP connected and the TCP welcome
            // logged.
            city.RunUntil(() => NetworkManager.client?.udp.IsConnected == true && city.Logged("welcome na tcp"), "greetings");
            Button join = city.hud.transform.Find("Join")!.sceneObject.GetComponent<Button>()!;
            join.onClick.Invoke();
            city.RunUntil(() => NetworkManager.userId == 2, "GameInfo");

            Assert.Equal(other.GameId, NetworkManager.gameId);
            Assert.True(city.Logged($"Recieved UserID: 2 and GameID: {other.GameId}"));
            Assert.True(city.Logged("Sending server request to join"));
            city.RunUntil(() => city.remoteCars.Length == 1, "the other player's car");
            NetPlayer remote = city.remoteCars[0];
            Assert.Equal(other.UserId, remote.id);
            Assert.Equal("Online Car 0 (player 1)", remote.name);

            // The other player's states move its car in the city.
            for (int i = 0; i < 30 && remote.transform.position.X > 0; i++)
            {
                // The states are repeated because a datagram may be lost and a car takes positions
                // at most twice a second. The loop ends once X is no longer positive, which means
                // that -12 has arrived.
                other.SendState(PacketTag.PlayerMove, -12, 0.3f, 4);
                other.SendState(PacketTag.PlayerRotation, 0, 45, 0);
                city.Frames(3);
            }
            Assert.Equal(-12f, remote.transform.position.X, 2);
            Assert.Equal(45f, remote.transform.eulerAngles.Y, 1);

            // The city's car states reach the other player under the city's ids.
            byte[]? datagram = await other.NextDatagramAsync(TimeSpan.FromSeconds(5));
            // The city sends while its frames run, so if nothing was waiting, it is stepped six
            // frames at a time, up to ten times.
            for (int i = 0; i < 10 && datagram is null; i++)
            {
                city.Frames(6);
                datagram = await other.NextDatagramAsync(TimeSpan.FromMilliseconds(100));
            }
            var state = Assert.IsType<BrivetPacketVector3>(BrivetPacket.Deserialize(datagram!));
            // The other player was seated first, so the city's states carry user id 2.
            Assert.Equal((2, other.GameId), (state.NetId, state.GameId));
        }
    }

    [Fact]
    public async Task AModelIndexBeyondTheTemplatesIsReported_AndQuittingLeavesTheGame()
    {
        // The server names 4 car models; this city knows one, and the second player has model 1.
        var (server, endPoint) = await StartServer("--auto-join-seconds", "0.1");
        using (server)
        {
            var city = new OnlineCity(endPoint, models: 1);
            using (city)
            {
                // Here the city connects first and alone, so it gets id 1 without pressing Join.
                city.RunUntil(() => NetworkManager.userId == 1, "GameInfo of the server's own accord");
                using GameClient other = await GameClient.ConnectAsync(endPoint);
                await other.ExpectGreetingsAsync();
                await other.FindGameAsync();
                // With one template only index 0 is valid, so model 1 is logged and no car is
                // spawned.
                city.RunUntil(() => city.Logged("Spawn index out of bounds. Index: 1"), "spawn of model 1");
                Assert.Empty(city.remoteCars);

                // Quitting comes before the using block disposes the city, so the disconnect the
                // server logs is caused by the quit itself.
                city.host.Quit();
                await server.Output.WaitForAsync("connection 1 closed: DisconnectClient");
            }
            // The city and the other player are connections 1 and 2; a third would mean that the
            // city had connected again.
            Assert.DoesNotContain(server.Output.Lines, l => l.Contains("connection 3"));
        }
    }
}
