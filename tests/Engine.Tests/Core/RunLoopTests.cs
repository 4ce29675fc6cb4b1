/*
 * Checks how GameHost.Run ends and what time it hands to frames: by frame limit, by a cancelled
 * token, or by a quit from inside a frame. The tests hook frameStarted or beforeLastFrame and
 * compare frame counts once Run has returned.
 */
using CityDrive.Engine;
using CityDrive.Testing;
using Xunit;

namespace Engine.Tests.Core;

public class RunLoopTests
{
    sealed class QuitCounter : Behaviour
    {
        public int quits;
        protected internal override void OnQuit() => quits++;
    }

    [Fact]
    public void ALimitedFixedStepRun_StepsExactlyItsFrames_AndCallsBackBeforeTheLast()
    {
        using GameHost host = TestHosts.Headless();
        // Stays at -1 if the callback never runs.
        int calledAtFrame = -1;
        // The callback comes after 29 finished frames, before the count moves to 30. Thirty frames
        // of 0.02 s make 0.6 s, and reaching the limit does not quit the host.
        host.Run(new RunOptions { frameLimit = 30, frameSeconds = 0.02f, beforeLastFrame = () => calledAtFrame = host.time.frameCount });

        Assert.Equal(30, host.time.frameCount);
        Assert.Equal(0.6f, host.time.time, 4);
        Assert.Equal(29, calledAtFrame);
        Assert.False(host.isQuitting);
    }

    [Fact]
    public void CancellingTheStop_QuitsTheHost_AndEndsTheRun()
    {
        using GameHost host = TestHosts.Headless();
        var counter = new SceneObject(host, "Counter").AddComponent<QuitCounter>();
        using var stop = new CancellationTokenSource();
        // frameCount already includes the frame being started, so cancelling in frame 5 leaves the
        // count at 5 when the run ends.
        host.frameStarted += () => { if (host.time.frameCount == 5) stop.Cancel(); };

        host.Run(new RunOptions { frameSeconds = 1f / 60f, stop = stop.Token });

        Assert.True(host.isQuitting);
        Assert.Equal(5, host.time.frameCount);
        Assert.Equal(1, counter.quits);
    }

    /// <summary>A scene that takes a second of real time to build, as the city does.</summary>
    sealed class SlowToBuild : SceneSource
    {
        public override IEnumerable<float> Build(Scene scene, GameHost host)
        {
            Thread.Sleep(1000);
            new SceneObject(host, "built");
            yield return 1f;
        }
    }

    [Fact]
    public void ARealTimeRun_DoesNotHandOnTheTimeALoadTook_AsGameTime()
    {
        using GameHost host = TestHosts.Headless();
        host.scenes.Register(1, "slow", new SlowToBuild());
        var deltas = new List<float>();
        host.frameStarted += () =>
        {
            // Handlers run once per frame, so frame n is stored at deltas[n - 1] and the frame
            // after this load is deltas[2].
            if (host.time.frameCount == 2) host.scenes.LoadScene("slow");
            deltas.Add(host.time.realDeltaTime);
        };

        // No frameSeconds is given, so frame times come from the real clock and the one-second
        // build could show up in them.
        host.Run(new RunOptions { frameLimit = 4 });

        // The load happens after frame 2; frame 3 would otherwise begin with the whole second of it.
        Assert.True(deltas[2] < 0.5f, $"the frame after the load began with {deltas[2]:0.000} s");
    }

    [Fact]
    public void AnUnlimitedRun_EndsWhenABehaviourQuits()
    {
        using GameHost host = TestHosts.Headless();
        host.frameStarted += () => { if (host.time.frameCount == 3) host.Quit(); };
        host.Run(new RunOptions { frameSeconds = 1f / 60f });
        Assert.Equal(3, host.time.frameCount);
    }
}
