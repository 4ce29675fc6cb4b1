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
        int calledAtFrame = -1;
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
        host.frameStarted += () => { if (host.time.frameCount == 5) stop.Cancel(); };

        host.Run(new RunOptions { frameSeconds = 1f / 60f, stop = stop.Token });

        Assert.True(host.isQuitting);
        Assert.Equal(5, host.time.frameCount);
        Assert.Equal(1, counter.quits);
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
