using CityDrive.Engine;
using CityDrive.Game.Platform;

namespace CityDrive.Packages.Ads;

/// <summary>
/// The advertising service as the game's own house ads, drawn in the window: a full-screen card for rewarded
/// (a countdown, then a close button) and interstitial ads (a close button at once), a strip for the banner.
/// Initialisation and loads answer after short delays, as a network would; every callback runs at the start of a
/// frame on the main thread, never inside the call that caused it. While a full-screen ad is up the game's time
/// stands still. Delays count real time, so a paused game still gets its ads.
/// </summary>
public sealed class HouseAdsService : IAdsService
{
    public const float initializationSeconds = 0.5f;
    public const float loadSeconds = 0.8f;

    /// <summary>How long a rewarded ad runs before it can be closed.</summary>
    public const float rewardedSeconds = 5f;

    /// <summary>An interstitial closed sooner counts as skipped.</summary>
    public const float interstitialSeconds = 3f;

    readonly GameHost host;
    readonly HouseAdCatalog catalog;
    readonly List<(float due, Action call)> pending = [];
    readonly Dictionary<string, int> loaded = [];
    readonly Queue<(string placementId, IAdsShowListener? listener)> waiting = new();
    HouseAdShow? fullScreen, banner;
    bool initialized, initializing;
    int nextCard;

    public HouseAdsService(GameHost host, HouseAdCatalog catalog)
    {
        this.host = host;
        this.catalog = catalog;
        host.frameStarted += Update;
    }

    /// <summary>Creates the service on a host and registers it as the host's <see cref="IAdsService"/>.</summary>
    public static HouseAdsService Install(GameHost host, HouseAdCatalog? catalog = null)
    {
        var service = new HouseAdsService(host, catalog ?? HouseAdCatalog.Default);
        host.services.Register<IAdsService>(service);
        return service;
    }

    /// <summary>The full-screen ad on screen, or null.</summary>
    public HouseAdShow? showing => fullScreen;

    /// <summary>The banner on screen, or null.</summary>
    public HouseAdShow? bannerShowing => banner;

    public void Initialize(string gameId, bool testMode, IAdsInitializationListener? listener)
    {
        this.testMode = testMode;
        if (initialized)
        {
            Later(0, () => listener?.OnInitializationComplete());
            return;
        }
        if (string.IsNullOrWhiteSpace(gameId) || gameId != catalog.gameId)
        {
            Later(0, () => listener?.OnInitializationFailed(AdsInitializationError.InvalidArgument, $"Game id '{gameId}' is not known to the house ads."));
            return;
        }
        initializing = true;
        Later(initializationSeconds, () =>
        {
            initialized = true;
            initializing = false;
            listener?.OnInitializationComplete();
        });
    }

    /// <summary>Test mode marks every card as a test ad.</summary>
    public bool testMode { get; private set; }

    public void Load(string placementId, IAdsLoadListener? listener)
    {
        if (!initialized)
        {
            string why = initializing ? "is still initialising" : "is not initialised";
            Later(0, () => listener?.OnAdFailedToLoad(placementId, AdsLoadError.Initialize, $"The ad service {why}."));
            return;
        }
        if (placementId == null || !catalog.placements.ContainsKey(placementId))
        {
            Later(0, () => listener?.OnAdFailedToLoad(placementId ?? "", AdsLoadError.InvalidArgument, $"Placement '{placementId}' is not known for game '{catalog.gameId}'."));
            return;
        }
        Later(loadSeconds, () =>
        {
            loaded[placementId] = loaded.GetValueOrDefault(placementId) + 1;
            listener?.OnAdLoaded(placementId);
        });
    }

    public void Show(string placementId, IAdsShowListener? listener)
    {
        if (!initialized)
        {
            Later(0, () => listener?.OnAdShowFailure(placementId, AdsShowError.NotInitialized, "The ad service is not initialised."));
            return;
        }
        if (placementId == null || !catalog.placements.TryGetValue(placementId, out var format))
        {
            Later(0, () => listener?.OnAdShowFailure(placementId ?? "", AdsShowError.InvalidArgument, $"Placement '{placementId}' is not known for game '{catalog.gameId}'."));
            return;
        }
        if (loaded.GetValueOrDefault(placementId) == 0)
        {
            Later(0, () => listener?.OnAdShowFailure(placementId, AdsShowError.NotReady, $"Placement '{placementId}' is not loaded."));
            return;
        }
        if (format == HouseAdFormat.Banner && banner != null)
        {
            Later(0, () => listener?.OnAdShowFailure(placementId, AdsShowError.AlreadyShowing, "The banner is showing already."));
            return;
        }
        loaded[placementId]--;
        if (format == HouseAdFormat.Banner) Later(0, () => banner = Open(placementId, format, listener));
        else
        {
            // One full-screen ad at a time: a second one waits for the first to close.
            waiting.Enqueue((placementId, listener));
            Later(0, OpenNextFullScreen);
        }
    }

    /// <summary>Closes an ad from its close button; the close button of a rewarded ad appears once it has run.</summary>
    internal void Close(HouseAdShow show)
    {
        if (show.closed || !show.canClose) return;
        show.closed = true;
        show.view.Dispose();
        var state = show.format == HouseAdFormat.Interstitial && show.elapsed < interstitialSeconds
            ? AdsShowCompletionState.Skipped
            : AdsShowCompletionState.Completed;
        if (show == banner) banner = null;
        if (show == fullScreen)
        {
            fullScreen = null;
            if (host.time.timeScale == 0) host.time.timeScale = show.timeScaleBefore;
        }
        show.listener?.OnAdShowComplete(show.placementId, state);
        OpenNextFullScreen();
    }

    internal void Click(HouseAdShow show)
    {
        if (!show.closed) show.listener?.OnAdShowClick(show.placementId);
    }

    void OpenNextFullScreen()
    {
        if (fullScreen != null || !waiting.TryDequeue(out var next)) return;
        fullScreen = Open(next.placementId, catalog.placements[next.placementId], next.listener);
        fullScreen.timeScaleBefore = host.time.timeScale;
        host.time.timeScale = 0;
    }

    HouseAdShow Open(string placementId, HouseAdFormat format, IAdsShowListener? listener)
    {
        var card = catalog.cards[nextCard++ % catalog.cards.Count];
        var show = new HouseAdShow(this, placementId, format, listener, host.time.unscaledTime);
        show.view = new HouseAdView(host, show, card, testMode);
        listener?.OnAdShowStart(placementId);
        return show;
    }

    void Later(float seconds, Action call) => pending.Add((host.time.unscaledTime + seconds, call));

    /// <summary>Delivers what is due, in the order it was asked for, and runs the countdowns of the ads on screen.</summary>
    void Update()
    {
        float now = host.time.unscaledTime;
        for (int i = 0; i < pending.Count; i++)
        {
            if (pending[i].due > now) continue;
            var call = pending[i].call;
            pending.RemoveAt(i--);
            try { call(); }
            catch (Exception e) { host.log.Exception(e, "An ad listener"); }
        }
        fullScreen?.Tick(now);
        banner?.Tick(now);
    }
}
