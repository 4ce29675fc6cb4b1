using Cluster.Tests.Support;
using CityDrive.Server.Tests.Support;
using Quillmoor.BrivetPackets;

namespace Cluster.Tests;

/// <summary>A join whose grain calls fail: the player stays out of every game, and the node says so.</summary>
public class FailedJoinTests
{
    [Fact]
    public async Task WithTheMembershipStoreGone_AJoinFailsCleanly_AndTheNodeGoesOnServing()
    {
        using TestCluster cluster = await TestCluster.StartAsync(1, "--silence-timeout-seconds", "600");
        TestCluster.Node node = cluster.Nodes[0];
        using GameClient first = await GameClient.ConnectAsync(node.EndPoint);
        await first.ExpectGreetingsAsync();
        await first.FindGameAsync();

        cluster.Redis.Kill();
        using GameClient late = await GameClient.ConnectAsync(node.EndPoint);
        await late.ExpectGreetingsAsync();
        late.SendTcp(new BrivetPacket(PacketTag.FindGame));
        await node.Output.WaitForAsync($"player {first.UserId + 1} not joined: ", TimeSpan.FromSeconds(40));

        // Half in a game would show: the first player would be told of the newcomer, or the newcomer of its game.
        await first.ExpectNoTcpAsync();
        await late.ExpectNoTcpAsync();
        Assert.DoesNotContain(node.Output.Lines, line => line.Contains($"player {first.UserId + 1} joined"));
    }
}
