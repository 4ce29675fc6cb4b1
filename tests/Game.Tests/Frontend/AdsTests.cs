/*
 * Runs the game's ad script against the real house-ad service on a headless host, from
 * initialisation through loading and showing to closing. Rig puts a Recording between the two, so
 * tests can check both the requests the script made and what the service then put on screen. Each
 * step of the service takes time, so tests run the host for the service's own delay plus a small
 * margin before they look. Rig also collects log lines, because most outcomes after initialisation
 * are expected to be silent.
 */
using CityDrive.Engine;
using CityDrive.Engine.UI;
using CityDrive.Game;
using CityDrive.Game.Platform;
using CityDrive.Packages.Ads;
using CityDrive.Testing.Rigs;
using Xunit;
using CityDrive.Testing;

namespace Game.Tests.Frontend;

public class AdsTests
{
    /// <summary>The real house-ad service, with every request the game makes written down.</summary>
    sealed class Recording(IAdsService inner) : IAdsService
    {
        public readonly List<string> calls = [];

        public void Initialize(string gameId, bool testMode, IAdsInitializationListener? listener)
        {
            calls.Add($"init {gameId} {testMode}");
            inner.Initialize(gameId, testMode, listener);
        }

        public void Load(string placementId, IAdsLoadListener? listener)
        {
            // Records only whether a listener came with the request: "heard" if so, "alone" if it
            // was null.
            calls.Add($"load {placementId} {(listener == null ? "alone" : "heard")}");
            inner.Load(placementId, listener);
        }

        public void Show(string placementId, IAdsShowListener? listener)
        {
            calls.Add($"show {placementId} {(listener == null ? "alone" : "heard")}");
            inner.Show(placementId, listener);
        }
    }

    sealed class Rig : IDisposable
    {
        public readonly GameHost host = TestHosts.Headless();
        public readonly HouseAdsService service;
        public readonly Recording ads;
        public readonly AdsScript script;
        public readonly List<(LogLevel level, string line)> log = [];

        /// <summary>
        /// Returns with initialisation finished, so tests can load at once.
        /// </summary>
        public Rig(string gameId = HouseAdCatalog.defaultGameId, string rewarded = HouseAdCatalog.rewardedPlacement)
        {
            service = new HouseAdsService(host, HouseAdCatalog.Default);
            ads = new Recording(service);
            // The recorder is registered before the script is created, so the script finds it and
            // not the bare service.
            host.services.Register<IAdsService>(ads);
            host.log.lineWritten += (level, line) => log.Add((level, line));
            script = new SceneObject(host, "Ads").AddComponent<AdsScript>();
            // The component already exists but no frame has run, so these values are in place
            // before it starts.
            script.id = gameId;
            script.rewardedName = rewarded;
            script.interstelarName = HouseAdCatalog.interstitialPlacement;
            script.bannerName = HouseAdCatalog.bannerPlacement;
            Taps.Run(host, HouseAdsService.initializationSeconds + 0.1f);
            // Drops the line that reports the outcome of initialisation, so a test can require an
            // empty log for its own actions.
            log.Clear();
        }

        public SceneObject? Find(string name) => host.Find(name);

        /// <summary>A part of the ad on screen, shown or hidden.</summary>
        public SceneObject Part(string name) =>
            host.FindComponents<Canvas>().Single(c => c.name.StartsWith("Ad ", StringComparison.Ordinal))
                .GetComponentsInChildren<UiBox>(includeInactive: true).Single(b => b.name == name).sceneObject;

        public void Dispose() => host.Dispose();
    }

    /// <summary>
    /// Does not use Rig, which clears away the very line this test is about.
    /// </summary>
    [Theory]
    [InlineData(HouseAdCatalog.defaultGameId, LogLevel.Info, "Ads connected")]
    [InlineData("someone-elses-game", LogLevel.Error, "ADS NOT INITIALIZED")]
    [InlineData("", LogLevel.Error, "ADS NOT INITIALIZED")]
    public void Initialisation_WritesOneLineOnItsOutcome(string gameId, LogLevel level, string line)
    {
        using var host = TestHosts.Headless();
        // The error is announced as expected before anything can log it.
        if (level == LogLevel.Error) LoggedErrors.Expect(line);
        HouseAdsService.Install(host);
        var log = new List<(LogLevel, string)>();
        host.log.lineWritten += (l, s) => log.Add((l, s));
        new SceneObject(host, "Ads").AddComponent<AdsScript>().id = gameId;
        host.Step(0.1f);
        if (level == LogLevel.Info) Assert.Empty(log); // the service answers after a short delay
        // Together with the 0.1 s step above this passes the service's delay. The comparison is
        // with the whole list, so a second line would fail as well.
        Taps.Run(host, HouseAdsService.initializationSeconds);
        Assert.Equal([(level, line)], log);
    }

    /// <summary>
    /// Neither press waits for the other: both loads are requested before either finishes, and each
    /// finished load leads to its own show request. The service then queues them.
    /// </summary>
    [Fact]
    public void RewardedPressedTwice_LoadsTwice_AndShowsEachLoadedAd_OneAfterTheOther()
    {
        using var rig = new Rig();
        rig.script.ShowRewarded();
        rig.script.ShowRewarded();
        Taps.Run(rig.host, HouseAdsService.loadSeconds + 0.1f);
        var rewarded = HouseAdCatalog.rewardedPlacement;
        Assert.Equal([$"init {HouseAdCatalog.defaultGameId} False", $"load {rewarded} heard", $"load {rewarded} heard",
            $"show {rewarded} heard", $"show {rewarded} heard"], rig.ads.calls);

        // One ad at a time: the second waits behind the first.
        Assert.NotNull(rig.service.showing);
        Assert.Single(rig.host.FindComponents<Canvas>(), c => c.name.StartsWith("Ad ", StringComparison.Ordinal));
        // Closing the first ad must bring up the second without another call from the script, and
        // closing that one must leave none.
        WatchToTheEnd(rig);
        Assert.NotNull(rig.service.showing);
        WatchToTheEnd(rig);
        Assert.Null(rig.service.showing);
        Assert.Empty(rig.log);
    }

    [Fact]
    public void RewardedWatchedToTheEnd_ChangesNothingInTheGame()
    {
        using var rig = new Rig();
        var player = new SceneObject(rig.host, "Player");
        float gameTimeBefore = rig.host.time.time;
        // Counted before the ad is built, so that any root object it leaves behind shows up in the
        // comparison after closing.
        int objectsBefore = rig.host.scenes.activeScene.rootObjects.Count;

        rig.script.ShowRewarded();
        Taps.Run(rig.host, HouseAdsService.loadSeconds + 0.1f);
        var show = rig.service.showing!;
        Assert.Equal(HouseAdFormat.Rewarded, show.format);
        Assert.Equal(0f, rig.host.time.timeScale); // the game stands still behind the ad

        // The countdown has to run on real time, since game time is stopped. The ad has already
        // been up for a moment when these 2 s begin.
        Taps.Run(rig.host, 2f);
        Assert.False(rig.Part("Close").activeSelf); // no way out before the countdown ends
        Assert.Equal("Reward in 3", rig.Find("Countdown")!.GetComponent<Text>()!.text);
        WatchToTheEnd(rig);

        Assert.Null(rig.service.showing);
        Assert.Null(rig.Find("Backdrop"));
        Assert.Equal(1f, rig.host.time.timeScale);
        Assert.Equal(objectsBefore, rig.host.scenes.activeScene.rootObjects.Count);
        Assert.False(player.isDestroyed);
        Assert.Empty(rig.log);
        // Game time used from before the request until after closing. Had the ad's time counted,
        // the 2 s run above would already break the upper limit of 1.
        float paused = rig.host.time.time - gameTimeBefore;
        Assert.InRange(paused, 0.1f, 1.0f); // only the load's wait ran in game time
    }

    /// <summary>
    /// The interstitial's Close button is there from the start, with no countdown. It has to be
    /// gone before the banner part, where a button of the same name is looked up again.
    /// </summary>
    [Fact]
    public void InterstitialClosesAtOnce_AndTheBannerShowsOnlyOnceLoaded()
    {
        using var rig = new Rig();
        rig.script.ShowInterstitial();
        Taps.Run(rig.host, HouseAdsService.loadSeconds + 0.1f);
        Assert.Equal(HouseAdFormat.Interstitial, rig.service.showing!.format);
        Assert.True(rig.Find("Close")!.activeSelf);
        Taps.Tap(rig.host, rig.Find("Close")!);
        Assert.Null(rig.service.showing);

        rig.script.ShowBannerAd(); // not loaded yet: the service refuses, quietly
        Taps.Run(rig.host, 0.1f);
        Assert.Null(rig.service.bannerShowing);
        rig.script.LoadBanner();
        Taps.Run(rig.host, HouseAdsService.loadSeconds + 0.1f);
        rig.script.ShowBannerAd();
        Taps.Run(rig.host, 0.1f);
        Assert.NotNull(rig.Find("Banner"));
        Assert.Equal(1f, rig.host.time.timeScale); // a banner does not stop the game
        Taps.Tap(rig.host, rig.Find("Close")!);
        Assert.Null(rig.Find("Banner"));
        Assert.Empty(rig.log);
    }

    /// <summary>
    /// The load request is made, but no show request may follow it. Waiting twice the usual load
    /// time leaves room for a late answer to appear.
    /// </summary>
    [Fact]
    public void LoadOfAPlacementTheServiceDoesNotKnow_ShowsAndLogsNothing()
    {
        using var rig = new Rig(rewarded: "Rewarded_Typo");
        rig.script.ShowRewarded();
        Taps.Run(rig.host, HouseAdsService.loadSeconds * 2);
        Assert.DoesNotContain(rig.ads.calls, c => c.StartsWith("show", StringComparison.Ordinal));
        Assert.Null(rig.service.showing);
        Assert.Null(rig.Find("Backdrop"));
        Assert.Empty(rig.log);
    }

    /// <summary>
    /// Runs only what is left of the countdown, so it works however long the ad has been up: after
    /// 2 s it runs the full length less 2 s, plus 0.05 s to be past the end. Needs an ad to be
    /// showing.
    /// </summary>
    static void WatchToTheEnd(Rig rig)
    {
        var show = rig.service.showing!;
        Taps.Run(rig.host, HouseAdsService.rewardedSeconds - show.elapsed + 0.05f);
        Assert.True(show.canClose);
        Taps.Tap(rig.host, rig.Find("Close")!);
    }
}
