using CityDrive.Game.Platform;

namespace CityDrive.Packages.Ads;

/// <summary>One ad on screen: its placement, who hears about it, how long it has run and whether it may close.</summary>
public sealed class HouseAdShow
{
    readonly HouseAdsService service;
    readonly float startedAt;

    internal HouseAdShow(HouseAdsService service, string placementId, HouseAdFormat format, IAdsShowListener? listener, float startedAt)
    {
        this.service = service;
        this.placementId = placementId;
        this.format = format;
        this.listener = listener;
        this.startedAt = startedAt;
    }

    public string placementId { get; }
    public HouseAdFormat format { get; }
    internal IAdsShowListener? listener { get; }
    internal HouseAdView view = null!;
    internal float timeScaleBefore = 1f;
    internal bool closed;

    /// <summary>Real seconds on screen.</summary>
    public float elapsed { get; private set; }

    /// <summary>Whole seconds until a rewarded ad can be closed; 0 for the other formats.</summary>
    public int secondsLeft => format == HouseAdFormat.Rewarded ? (int)MathF.Ceiling(MathF.Max(0, HouseAdsService.rewardedSeconds - elapsed)) : 0;

    public bool canClose => secondsLeft == 0;

    /// <summary>What the close button does.</summary>
    public void Close() => service.Close(this);

    /// <summary>What the card's action button does.</summary>
    public void Click() => service.Click(this);

    internal void Tick(float now)
    {
        elapsed = now - startedAt;
        view.Refresh();
    }
}
