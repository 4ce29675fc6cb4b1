namespace CityDrive.Game.Platform;

/// <summary>
/// The advertising service, found on the host's services: placements (rewarded, interstitial, banner) are loaded on
/// request and shown once loaded. Called on the main thread; it delivers every callback on the main thread too.
/// </summary>
public interface IAdsService
{
    /// <summary>Starts initialisation for a game id; the listener hears how it ended.</summary>
    void Initialize(string gameId, bool testMode, IAdsInitializationListener? listener);

    /// <summary>Loads a placement; a placement the service does not know fails its load.</summary>
    void Load(string placementId, IAdsLoadListener? listener);

    /// <summary>Shows a loaded placement; one that is not loaded fails its show.</summary>
    void Show(string placementId, IAdsShowListener? listener);
}

/// <summary>Hears how initialisation ended. Main thread.</summary>
public interface IAdsInitializationListener
{
    void OnInitializationComplete();
    void OnInitializationFailed(AdsInitializationError error, string message);
}

/// <summary>Hears how a load ended. Main thread.</summary>
public interface IAdsLoadListener
{
    void OnAdLoaded(string placementId);
    void OnAdFailedToLoad(string placementId, AdsLoadError error, string message);
}

/// <summary>Hears what happened while an ad was shown. Main thread.</summary>
public interface IAdsShowListener
{
    void OnAdShowFailure(string placementId, AdsShowError error, string message);
    void OnAdShowStart(string placementId);
    void OnAdShowClick(string placementId);
    void OnAdShowComplete(string placementId, AdsShowCompletionState state);
}

public enum AdsInitializationError { Unknown, InvalidArgument, InternalError }

public enum AdsLoadError { Unknown, Initialize, InvalidArgument, NoFill, InternalError }

public enum AdsShowError { Unknown, NotInitialized, NotReady, AlreadyShowing, InvalidArgument, InternalError }

/// <summary>How a shown ad ended: watched to the end, or closed before.</summary>
public enum AdsShowCompletionState { Unknown, Completed, Skipped }
