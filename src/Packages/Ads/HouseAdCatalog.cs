using CityDrive.Engine;

namespace CityDrive.Packages.Ads;

public enum HouseAdFormat { Rewarded, Interstitial, Banner }

/// <summary>One card of a house ad: what the game says about itself (the body breaks its lines at '\n').</summary>
public sealed record HouseAdCard(string title, string body, string action, Color accent);

/// <summary>
/// The game id the house ads answer to, the placements it knows and the cards it shows. A placement id that is not
/// here fails its load, as an unknown placement does with any ad network.
/// </summary>
public sealed class HouseAdCatalog(string gameId, IReadOnlyDictionary<string, HouseAdFormat> placements, IReadOnlyList<HouseAdCard> cards)
{
    public const string defaultGameId = "citydrive-desktop";
    public const string rewardedPlacement = "Rewarded_Desktop";
    public const string interstitialPlacement = "Interstitial_Desktop";
    public const string bannerPlacement = "Banner_Desktop";

    public string gameId { get; } = gameId;
    public IReadOnlyDictionary<string, HouseAdFormat> placements { get; } = placements;

    /// <summary>Shown in turn, one per ad.</summary>
    public IReadOnlyList<HouseAdCard> cards { get; } = cards.Count > 0 ? cards : throw new ArgumentException("A catalogue needs at least one card.", nameof(cards));

    /// <summary>The game's own catalogue: one placement of each format and cards about the game's features.</summary>
    public static HouseAdCatalog Default { get; } = new(defaultGameId,
        new Dictionary<string, HouseAdFormat>
        {
            [rewardedPlacement] = HouseAdFormat.Rewarded,
            [interstitialPlacement] = HouseAdFormat.Interstitial,
            [bannerPlacement] = HouseAdFormat.Banner,
        },
        [
            new("Race the whole city online", "Join other drivers on the game server\nand cruise the same streets together.", "Find out more", new Color(0.95f, 0.45f, 0.1f)),
            new("Your car, your colours", "Repaint your car in the garage and drive\nwith arrows, a steering wheel or tilt.", "Open the garage", new Color(0.2f, 0.55f, 0.95f)),
            new("Missions all over town", "Pick up passengers at the markers and\nbring them across town.", "Show me", new Color(0.25f, 0.75f, 0.35f)),
        ]);
}
