using System.Numerics;
using CityDrive.Engine;
using CityDrive.Engine.UI;

namespace CityDrive.Packages.Ads;

/// <summary>
/// What an ad looks like in the window: a canvas above every other one. A full-screen ad dims the game behind a
/// card with a coloured header, the pitch, an action button and, for a rewarded ad, a countdown and a progress bar
/// before its close button appears. A banner is a strip at the top centre of the screen with a small close button.
/// The canvas survives scene changes, so an ad never vanishes without its completion.
/// </summary>
sealed class HouseAdView : IDisposable
{
    /// <summary>Above the HUD and every panel.</summary>
    public const int sortingOrder = 1000;

    static readonly Vector2 Centre = new(0.5f, 0.5f), Top = new(0.5f, 1f);
    static readonly Color Ink = new(0.96f, 0.97f, 1f), Dim = new(0.7f, 0.74f, 0.82f), CardColour = new(0.11f, 0.12f, 0.16f, 0.98f);

    readonly HouseAdShow show;
    readonly Canvas canvas;
    readonly Button close;
    readonly Text? countdown;
    readonly Image? progress;

    public HouseAdView(GameHost host, HouseAdShow show, HouseAdCard card, bool testMode)
    {
        this.show = show;
        canvas = UiFactory.CreateCanvas(host, $"Ad {show.placementId}", 1280, 720);
        canvas.sortingOrder = sortingOrder;
        canvas.sceneObject.SurvivesSceneChange();
        Transform root = canvas.transform;
        string tag = testMode ? "TEST AD" : "AD";

        if (show.format == HouseAdFormat.Banner)
        {
            // Elements are placed by the corner or edge they are pinned to, as UiFactory pins them.
            var strip = UiFactory.CreateImage(root, "Banner", Top, new Vector2(560, 64), new Vector2(0, -6), CardColour);
            var t = strip.transform;
            UiFactory.CreateImage(t, "Accent", new Vector2(0, 0.5f), new Vector2(10, 64), Vector2.Zero, card.accent).raycastTarget = false;
            Label(t, "Tag", new Vector2(0, 0.5f), new Vector2(80, 20), new Vector2(22, 14), tag, 13, Dim, TextPlacement.Left);
            Label(t, "Title", new Vector2(0, 0.5f), new Vector2(360, 30), new Vector2(22, -8), card.title, 20, Ink, TextPlacement.Left);
            var action = UiFactory.CreateButton(t, "Action", new Vector2(1, 0.5f), new Vector2(100, 40), new Vector2(-56, 0), "Open", card.accent);
            action.onClick.AddListener(show.Click);
            close = UiFactory.CreateButton(t, "Close", new Vector2(1, 0.5f), new Vector2(36, 36), new Vector2(-10, 0), "×", new Color(0.25f, 0.27f, 0.33f));
            close.onClick.AddListener(show.Close);
            return;
        }

        // The backdrop takes every press, so nothing reaches the game behind the ad.
        var backdrop = UiFactory.CreateImage(root, "Backdrop", Centre, Vector2.Zero, Vector2.Zero, new Color(0.01f, 0.02f, 0.05f, 0.9f));
        backdrop.box!.Stretch();
        var panel = UiFactory.CreateImage(root, "Card", Centre, new Vector2(680, 420), Vector2.Zero, CardColour).transform;
        var header = UiFactory.CreateImage(panel, "Header", Top, new Vector2(680, 150), Vector2.Zero, card.accent).transform;
        Label(header, "Tag", new Vector2(0, 1), new Vector2(120, 26), new Vector2(18, -14), tag, 16, new Color(1, 1, 1, 0.8f), TextPlacement.Left);
        Label(header, "Title", Centre, new Vector2(640, 60), new Vector2(0, -8), card.title, 38, Ink);
        Label(panel, "Body", Centre, new Vector2(620, 90), new Vector2(0, 10), card.body, 24, Dim);
        var act = UiFactory.CreateButton(panel, "Action", new Vector2(0.5f, 0), new Vector2(300, 58), new Vector2(0, 36), card.action, card.accent);
        act.onClick.AddListener(show.Click);

        close = UiFactory.CreateButton(panel, "Close", new Vector2(1, 1), new Vector2(48, 48), new Vector2(-12, -12), "×", new Color(0, 0, 0, 0.35f));
        close.onClick.AddListener(show.Close);
        if (show.format == HouseAdFormat.Rewarded)
        {
            countdown = Label(header, "Countdown", new Vector2(1, 1), new Vector2(220, 26), new Vector2(-72, -14), "", 18, Ink, TextPlacement.Right);
            var track = UiFactory.CreateImage(panel, "Progress", new Vector2(0.5f, 0), new Vector2(680, 8), Vector2.Zero, new Color(1, 1, 1, 0.12f));
            track.raycastTarget = false;
            progress = UiFactory.CreateImage(track.transform, "Fill", Centre, new Vector2(680, 8), Vector2.Zero, card.accent);
            progress.type = ImageType.Filled;
            progress.raycastTarget = false;
        }
        Refresh();
    }

    /// <summary>Follows the ad's clock: the countdown, the progress bar and whether the close button shows.</summary>
    public void Refresh()
    {
        close.sceneObject.SetActive(show.canClose);
        if (countdown != null) countdown.text = show.canClose ? "Reward earned" : $"Reward in {show.secondsLeft}";
        if (progress != null) progress.fillAmount = Math.Clamp(show.elapsed / HouseAdsService.rewardedSeconds, 0f, 1f);
    }

    public void Dispose() => canvas.sceneObject.Destroy();

    static Text Label(Transform parent, string name, Vector2 anchor, Vector2 size, Vector2 position, string text, int fontSize, Color color, TextPlacement alignment = TextPlacement.Centre)
    {
        var label = UiFactory.CreateText(parent, name, anchor, size, position, text, fontSize, alignment);
        label.color = color;
        label.raycastTarget = false;
        return label;
    }
}
