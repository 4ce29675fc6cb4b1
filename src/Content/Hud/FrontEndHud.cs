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
/// driving controls along the bottom stay free at every window size. The top row belongs to the HUD (its paint
/// buttons and help line); below it come a column at the right edge (music, ads, then the HUD's own buttons such as
/// "Garage", placed with <see cref="ColumnRow"/>) with the ads menu opening to its left, and the notice at the left
/// edge.
/// </summary>
public static class FrontEndHud
{
    static readonly Vector2 TopRight = new(1, 1), TopLeft = new(0, 1);
    /// <summary>The size of a button of the right column.</summary>
    public static readonly Vector2 ButtonSize = new(130, 40);

    static readonly Vector2 MenuButtonSize = new(140, 36);
    static readonly Color ButtonColour = new(0.16f, 0.18f, 0.24f, 0.9f), AdColour = new(0.55f, 0.3f, 0.85f, 0.95f);

    /// <summary>
    /// Elements are placed by the corner they are pinned to (as UiFactory pins them): the column's right margin,
    /// its first row's top (below the HUD's top row) and the distance between rows.
    /// </summary>
    const float margin = -12, firstRow = -76, rowStep = 46, menuGap = 10;

    /// <summary>The names of the front end's parts on the HUD (the menu's entries lie inside "Ads Menu").</summary>
    public static readonly string[] partNames = ["Music On", "Music Off", "Ads", "Ads Menu", "No Connection", "Screenshot Saved"];

    /// <summary>Rows of the right column the front end uses; the HUD puts its own buttons from this row on.</summary>
    public const int firstFreeRow = 2;

    /// <summary>Where a button of the right column goes, pinned by its top right corner to the HUD's.</summary>
    public static Vector2 ColumnRow(int row) => new(margin, firstRow - row * rowStep);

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
        music.musicBtnOn = Button(root, "Music On", ColumnRow(0), ButtonSize, "Music: on", ButtonColour, music, nameof(MusicManager.MusicOff)).sceneObject;
        music.musicBtnOff = Button(root, "Music Off", ColumnRow(0), ButtonSize, "Music: off", new Color(0.35f, 0.2f, 0.2f, 0.9f), music, nameof(MusicManager.MusicOn)).sceneObject;
        music.musicBtnOff.SetActive(false);

        var adsButton = UiFactory.CreateButton(root, "Ads", TopRight, ButtonSize, ColumnRow(1), "Ads", AdColour);
        var menuSwitch = adsButton.sceneObject.AddComponent<MenuSwitch>();
        adsButton.onClick.bindings.Add(new EventBinding(menuSwitch, nameof(MenuSwitch.Flip)));
        var menu = UiFactory.CreateElement(root, "Ads Menu", TopRight, new Vector2(2 * MenuButtonSize.X + 8, 2 * MenuButtonSize.Y + 8),
            ColumnRow(1) - new Vector2(ButtonSize.X + menuGap, 0));
        for (int i = 0; i < AdEntries.Length; i++)
        {
            var (name, label, method) = AdEntries[i];
            // Two rows read left to right: the right column is the one beside the Ads button.
            var at = new Vector2(-(1 - i % 2) * (MenuButtonSize.X + 8), -(i / 2) * (MenuButtonSize.Y + 8));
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
        var strip = UiFactory.CreateImage(root, "No Connection", TopLeft, new Vector2(340, 50), new Vector2(-margin, firstRow), new Color(0.62f, 0.1f, 0.1f, 0.88f));
        strip.raycastTarget = false;
        var title = UiFactory.CreateText(strip.transform, "Title", new Vector2(0.5f, 0.5f), new Vector2(330, 26), new Vector2(0, 9), "No internet connection", 20);
        title.raycastTarget = false;
        var detail = UiFactory.CreateText(strip.transform, "Detail", new Vector2(0.5f, 0.5f), new Vector2(330, 18), new Vector2(0, -13), "Online play and ads need the internet.", 13);
        detail.color = new Color(1, 0.85f, 0.85f);
        detail.raycastTarget = false;
        strip.sceneObject.SetActive(false);
        return strip.sceneObject;
    }

    /// <summary>The template of the "Saved Slikica N.jpg" notice: top centre below the column; each copy goes after 2 s.</summary>
    static SceneObject ScreenshotNotice(Transform root)
    {
        var strip = UiFactory.CreateImage(root, "Screenshot Saved", new Vector2(0.5f, 1), new Vector2(260, 34), new Vector2(0, firstRow - 3 * rowStep - 8), new Color(0.08f, 0.1f, 0.14f, 0.85f));
        strip.raycastTarget = false;
        var text = UiFactory.CreateText(strip.transform, "Text", new Vector2(0.5f, 0.5f), new Vector2(250, 30), Vector2.Zero, "", 16);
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
