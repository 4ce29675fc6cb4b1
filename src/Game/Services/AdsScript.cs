using CityDrive.Engine;
using CityDrive.Game.Platform;

namespace CityDrive.Game;

/// <summary>
/// Connects the game to the advertising service: initialises it on start and offers the four operations the HUD's
/// ad buttons call. Rewarded and interstitial ads load on demand and show as soon as they have loaded; nothing is
/// granted for watching one, and failed loads or shows are let go without a word.
/// </summary>
public sealed class AdsScript : Behaviour, IAdsInitializationListener, IAdsLoadListener, IAdsShowListener
{
    /// <summary>The game's id with the advertising service.</summary>
    public string id = "";

    public string interstelarName = "";
    public string rewardedName = "";
    public string bannerName = "";

    IAdsService? ads => host.services.Find<IAdsService>();

    protected override void OnStart() => ads?.Initialize(id, false, this);

    public void ShowRewarded() => ads?.Load(rewardedName, this);

    public void ShowInterstitial() => ads?.Load(interstelarName, this);

    public void LoadBanner() => ads?.Load(bannerName, null);

    public void ShowBannerAd() => ads?.Show(bannerName, null);

    public void OnInitializationComplete() => host.log.Info("Ads connected");

    public void OnInitializationFailed(AdsInitializationError error, string message) => host.log.Error("ADS NOT INITIALIZED");

    public void OnAdLoaded(string placementId) => ads?.Show(placementId, this);

    public void OnAdFailedToLoad(string placementId, AdsLoadError error, string message) { }

    public void OnAdShowFailure(string placementId, AdsShowError error, string message) { }

    public void OnAdShowStart(string placementId) { }

    public void OnAdShowClick(string placementId) { }

    public void OnAdShowComplete(string placementId, AdsShowCompletionState state) { }
}
