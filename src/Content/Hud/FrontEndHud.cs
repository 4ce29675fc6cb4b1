using System.Numerics;
using CityDrive.Content.Music;
using CityDrive.Engine;
using CityDrive.Engine.Audio;
using CityDrive.Engine.UI;
using CityDrive.Game;
using CityDrive.Packages.Ads;

namespace CityDrive.Content.Hud;

/// <summary>
/// The front end on a driving HUD: the music switch, the ads menu, the no-connection notice, the screenshot key
/// and the background music. Everything sits in the upper part of the screen, pinned to the top edge, so the
/// driving controls along the bottom stay free at every window size. The top row belongs to the HUD (the graphics
/// button and frame rate at its right end); below it come, at the right edge, the HUD's own "Garage" (placed at
/// <see cref="hudButtonPosition"/>) and the music switch, under them the Ads button with its menu opening to the
/// lower left, and the connection notice at the left edge.
/// </summary>
public static class FrontEndHud
{
    static readonly Vector2 TopRight = new(1, 1), TopLeft = new(0, 1);

    /// <summary>The size of a button of the top-right corner (the HUD's own "Garage" button takes it too).</summary>
    public static readonly Vector2 ButtonSize = new(126, 36);

    static readonly Vector2 MenuButtonSize = new(140, 36);
    static readonly Color ButtonColour = new(0.16f, 0.18f, 0.24f, 0.9f), AdColour = new(0.55f, 0.3f, 0.85f, 0.95f);

    /// <summary>
    /// Elements are placed by the corner they are pinned to (as UiFactory pins them). The first row starts below the
    /// HUD's top row; the second ends above the right edge's Nitro button even in a 21:9 window; the menu starts below
    /// the tilt gauge of the top centre and the screenshot notice below the menu; the connection notice is narrow
    /// enough to end before the Garage button in a portrait window.
    /// </summary>
    const float margin = -12, gap = 8, firstRow = -72, secondRow = -114, belowGauge = -136, belowMenu = -224;

    /// <summary>The names of the front end's parts on the HUD (the menu's entries lie inside "Ads Menu").</summary>
    public static readonly string[] partNames = ["Music On", "Music Off", "Ads", "Ads Menu", "No Connection", "Screenshot Saved"];

    /// <summary>Where the HUD's own button ("Garage") goes: left of the music switch, pinned by its top right corner.</summary>
    public static Vector2 hudButtonPosition => new(margin - ButtonSize.X - gap, firstRow);

    /// <summary>The ads menu's entries: label and the ad operation they call.</summary>
    static readonly (string name, string label, string method)[] AdEntries =
    [
        ("Watch Ad", "Watch an ad", nameof(AdsScript.ShowRewarded)),
        ("Ad Break", "Ad break", nameof(AdsScript.ShowInterstitial)),
        ("Load Banner", "Load banner", nameof(AdsScript.LoadBanner)),
        ("Show Banner", "Show banner", nameof(AdsScript.ShowBannerAd)),
    ];

    /// <summary>Adds the front end to a HUD canvas and its components to a "Front End" object of the scene.</summary>
    public static void Build(GameHost host, Canvas hud)
    {
        Transform root = hud.transform;
        var frontEnd = new SceneObject(host, "Front End");
        // First, so the column and the menu draw over it where a narrow window makes them meet.
        var notice = NoConnectionNotice(root);

        var ads = frontEnd.AddComponent<AdsScript>();
        ads.id = HouseAdCatalog.defaultGameId;
        ads.rewardedName = HouseAdCatalog.rewardedPlacement;
        ads.interstelarName = HouseAdCatalog.interstitialPlacement;
        ads.bannerName = HouseAdCatalog.bannerPlacement;
        frontEnd.AddComponent<Slikanje>().notification = ScreenshotNotice(root);

        var source = frontEnd.AddComponent<AudioSource>();
        source.clip = host.assets.Get<AudioClip>(CityGroove.assetName);
        source.loop = true;
        source.volume = 0.35f;
        var music = frontEnd.AddComponent<MusicManager>();
        music.audioSource = source;
        music.musicBtnOn = Button(root, "Music On", new Vector2(margin, firstRow), ButtonSize, "Music: on", ButtonColour, music, nameof(MusicManager.MusicOff)).sceneObject;
        music.musicBtnOff = Button(root, "Music Off", new Vector2(margin, firstRow), ButtonSize, "Music: off", new Color(0.35f, 0.2f, 0.2f, 0.9f), music, nameof(MusicManager.MusicOn)).sceneObject;
        music.musicBtnOff.SetActive(false);

        var adsButton = UiFactory.CreateButton(root, "Ads", TopRight, ButtonSize, new Vector2(margin, secondRow), "Ads", AdColour);
        var menuSwitch = adsButton.sceneObject.AddComponent<MenuSwitch>();
        adsButton.onClick.bindings.Add(new EventBinding(menuSwitch, nameof(MenuSwitch.Flip)));
        var menu = UiFactory.CreateElement(root, "Ads Menu", TopRight, new Vector2(2 * MenuButtonSize.X + gap, 2 * MenuButtonSize.Y + gap),
            new Vector2(margin - ButtonSize.X - gap, belowGauge));
        for (int i = 0; i < AdEntries.Length; i++)
        {
            var (name, label, method) = AdEntries[i];
            // Two rows read left to right: the right column is the one beside the Ads button.
            var at = new Vector2(-(1 - i % 2) * (MenuButtonSize.X + gap), -(i / 2) * (MenuButtonSize.Y + gap));
            var entry = Button(menu.transform, name, at, MenuButtonSize, label, AdColour, ads, method);
            // Picking an entry closes the menu, so it never stays over the game.
            entry.onClick.bindings.Add(new EventBinding(menuSwitch, nameof(MenuSwitch.Close)));
        }
        menuSwitch.menu = menu.sceneObject;
        menu.sceneObject.SetActive(false);

        frontEnd.AddComponent<CheckNetwork>().canvas = notice;
    }

    /// <summary>A strip that says the connection is missing; hidden until a check fails, and it takes no presses.</summary>
    static SceneObject NoConnectionNotice(Transform root)
    {
        var strip = UiFactory.CreateImage(root, "No Connection", TopLeft, new Vector2(230, 38), new Vector2(-margin, firstRow), new Color(0.62f, 0.1f, 0.1f, 0.88f));
        strip.raycastTarget = false;
        var title = UiFactory.CreateText(strip.transform, "Title", new Vector2(0.5f, 0.5f), new Vector2(224, 20), new Vector2(0, 7), "No internet connection", 17);
        title.raycastTarget = false;
        var detail = UiFactory.CreateText(strip.transform, "Detail", new Vector2(0.5f, 0.5f), new Vector2(224, 14), new Vector2(0, -10), "Online play needs the internet.", 11);
        detail.color = new Color(1, 0.85f, 0.85f);
        detail.raycastTarget = false;
        strip.sceneObject.SetActive(false);
        return strip.sceneObject;
    }

    /// <summary>The template of the "Saved Slikica N.jpg" notice: top centre below the ads menu; each copy goes after 2 s.</summary>
    static SceneObject ScreenshotNotice(Transform root)
    {
        var strip = UiFactory.CreateImage(root, "Screenshot Saved", new Vector2(0.5f, 1), new Vector2(400, 34), new Vector2(0, belowMenu), new Color(0.08f, 0.1f, 0.14f, 0.85f));
        strip.raycastTarget = false;
        var text = UiFactory.CreateText(strip.transform, "Text", new Vector2(0.5f, 0.5f), new Vector2(390, 30), Vector2.Zero, "", 16);
        text.raycastTarget = false;
        strip.sceneObject.AddComponent<NotificationScript>();
        strip.sceneObject.AddComponent<DestroySelf>().sec = 2f;
        strip.sceneObject.SetActive(false);
        return strip.sceneObject;
    }

    static Button Button(Transform parent, string name, Vector2 at, Vector2 size, string label, Color colour, Component target, string method)
    {
        var b = UiFactory.CreateButton(parent, name, TopRight, size, at, label, colour);
        b.onClick.bindings.Add(new EventBinding(target, method));
        return b;
    }
}
