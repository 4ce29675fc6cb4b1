using CityDrive.Testing;
using System.Diagnostics;
using CityDrive.Engine;
using CityDrive.Game;
using CityDrive.Game.Platform;
using CityDrive.Packages.Http;
using CityDrive.Testing.Rigs;
using Xunit;

namespace Game.Tests.Frontend;

/// <summary>The connectivity check with the real web client against a real HTTP server on loopback.</summary>
public sealed class CheckNetworkTests : IDisposable
{
    readonly LoopbackWebServer server = new();
    readonly WebClient web = new();

    public void Dispose()
    {
        web.Dispose();
        server.Dispose();
    }

    (GameHost host, SceneObject overlay) Start(string probeUrl, bool overlayShown)
    {
        var host = TestHosts.Headless();
        host.services.Register<IHttpClient>(web);
        host.services.Register<ILaunchSettings>(new TestLaunchSettings { probeUrl = probeUrl });
        var overlay = new SceneObject(host, "No Internet");
        overlay.SetActive(overlayShown);
        new SceneObject(host, "Network Check").AddComponent<CheckNetwork>().canvas = overlay;
        return (host, overlay);
    }

    /// <summary>
    /// Steps 0.1 s frames of game time, each after 10 ms of real time (the requests run in real time), until the
    /// condition holds; returns the game time that took.
    /// </summary>
    static float Until(GameHost host, Func<bool> condition, float maxGameSeconds = 12f)
    {
        float start = host.time.time;
        var wall = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(host.time.time - start < maxGameSeconds && wall.Elapsed.TotalSeconds < 20, "the overlay never changed");
            Thread.Sleep(10);
            host.Step(0.1f);
        }
        return host.time.time - start;
    }

    static void For(GameHost host, float gameSeconds)
    {
        float end = host.time.time + gameSeconds;
        Until(host, () => host.time.time >= end - 1e-3f, gameSeconds + 1);
    }

    [Theory]
    [InlineData(LoopbackWebServer.Answer.Ok)]
    [InlineData(LoopbackWebServer.Answer.ServerError)] // an HTTP error is an answer: the network is there
    public void AnyAnswer_HidesTheOverlay_AtTheEndOfTheFirstCheck_FiveSecondsAfterStart(LoopbackWebServer.Answer answer)
    {
        server.answer = answer;
        var (host, overlay) = Start(server.url, overlayShown: true);
        using (host)
        {
            For(host, 4.9f);
            Assert.True(overlay.activeSelf); // no check has ended yet
            float took = Until(host, () => !overlay.activeSelf);
            Assert.InRange(took, 0.1f, 3f); // the check starts at 5 s; the request takes real time
            Assert.Equal(1, server.requests);
        }
    }

    [Fact]
    public void NoNetwork_ShowsTheOverlay_AndItStays_UntilTheNetworkComesBack()
    {
        string url = server.url;
        server.Stop();
        var (host, overlay) = Start(url, overlayShown: false);
        using (host)
        {
            For(host, 4.9f);
            Assert.False(overlay.activeSelf); // the scene's state holds until the first check ends
            float took = Until(host, () => overlay.activeSelf);
            Assert.InRange(took, 0.1f, 3f);

            For(host, 10f); // two more failing checks
            Assert.True(overlay.activeSelf);

            server.Restart();
            took = Until(host, () => !overlay.activeSelf);
            Assert.InRange(took, 0.1f, 8f); // the next check, 5 s at most away, plus its request
            Assert.True(server.requests >= 1);
        }
    }

    [Fact]
    public void ASlowFailure_EndingAfterANewerAnswer_DoesNotShowTheOverlayAgain()
    {
        server.answer = LoopbackWebServer.Answer.HeldHangUp;
        var (host, overlay) = Start(server.url, overlayShown: false);
        using (host)
        {
            Until(host, () => server.requests == 1); // the first check waits on a connection that will fail
            server.answer = LoopbackWebServer.Answer.Ok;
            Until(host, () => server.requests == 2);
            For(host, 1f); // the second check has its answer
            Assert.False(overlay.activeSelf);

            server.answer = LoopbackWebServer.Answer.HangUp; // the web client tries a request closed unanswered again
            server.ReleaseHeld();
            For(host, 2f); // the first check ends with a connection error, older than the answer already shown
            Assert.False(overlay.activeSelf);
        }
    }

    [Fact]
    public void WithoutAnHttpClient_TheOverlayKeepsTheScenesState()
    {
        using var host = TestHosts.Headless();
        host.services.Register<ILaunchSettings>(new TestLaunchSettings { probeUrl = server.url });
        var overlay = new SceneObject(host, "No Internet");
        new SceneObject(host, "Network Check").AddComponent<CheckNetwork>().canvas = overlay;
        Taps.Run(host, 11f, 0.1f);
        Assert.True(overlay.activeSelf);
        Assert.Equal(0, server.requests);
    }
}
