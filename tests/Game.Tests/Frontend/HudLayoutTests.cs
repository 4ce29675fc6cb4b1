using System.Numerics;
using CityDrive.Content.Hud;
using CityDrive.Content.Looks;
using CityDrive.Engine;
using CityDrive.Engine.UI;
using Game.Tests.Support;
using Xunit;

namespace Game.Tests.Frontend;

/// <summary>The front end's controls never lie over the driving HUD's, whatever the window's size and shape.</summary>
public class HudLayoutTests
{
    public static TheoryData<int, int> WindowSizes => new()
    {
        { 640, 360 }, { 800, 600 }, { 1024, 768 }, { 1280, 720 }, { 1280, 1024 }, { 1920, 1080 }, { 2560, 1080 }, { 3840, 2160 }, { 900, 1000 }, { 600, 800 }, { 480, 800 }, { 360, 640 },
    };

    [Theory]
    [MemberData(nameof(WindowSizes))]
    public void FrontEndControls_WithTheMenuOpenAndTheNoticeShown_CoverNoDrivingControl_AndNoneAnother(int width, int height)
    {
        using var host = TestHost.Create();
        ContentLibrary.For(host);
        var hud = DrivingHud.Build(host);
        // The swipe panel lies under the whole HUD by design: everything else is over it.
        var driving = Boxes(hud).Where(b => b.name != "Touch Panel").ToList();
        FrontEndHud.Build(host, hud);
        var frontEnd = Boxes(hud).Where(b => !driving.Contains(b) && b.name != "Touch Panel").ToList();
        foreach (var name in new[] { "Ads Menu", "No Connection", "Music Off", "Screenshot Saved" })
            hud.GetComponentsInChildren<UiBox>(includeInactive: true).Single(b => b.name == name).sceneObject.SetActive(true);
        host.Step(1f / 60f);

        host.screen.SetSize(width, height);
        host.ui.Layout();
        var shown = frontEnd.Where(b => b.sceneObject.activeInHierarchy).ToList();
        Assert.Equal(10, shown.Count); // two music buttons, Ads, the menu's box and its four entries, two notices
        foreach (var mine in shown)
        {
            var r = ScreenRect(mine);
            Assert.True(r.min.X >= 0 && r.min.Y >= 0 && r.max.X <= width && r.max.Y <= height, $"{mine.name} leaves the {width}x{height} window: {r}");
            foreach (var theirs in driving.Where(d => d.sceneObject.activeInHierarchy))
                Assert.False(Overlap(r, ScreenRect(theirs)), $"{mine.name} covers {theirs.name} at {width}x{height}");
        }
        // Among themselves only the two music buttons share a place (one shows at a time), and the menu lies over the notice.
        var buttons = shown.Where(b => b.GetComponent<Button>() != null && b.name != "Music Off").ToList();
        foreach (var a in buttons)
            foreach (var b in buttons.Where(b => b != a))
                Assert.False(Overlap(ScreenRect(a), ScreenRect(b)), $"{a.name} covers {b.name} at {width}x{height}");
    }

    /// <summary>The boxes under the canvas that draw something; parts of a drawn box (a button's label) go with it.</summary>
    static IEnumerable<UiBox> Boxes(Canvas hud) =>
        hud.GetComponentsInChildren<UiBox>(includeInactive: true)
            .Where(b => b.GetComponent<Graphic>() != null || b.name == "Ads Menu")
            .Where(b => b.transform.parent?.sceneObject.GetComponent<Graphic>() == null);

    static Rect ScreenRect(UiBox box)
    {
        Span<Vector2> c = stackalloc Vector2[4];
        box.GetWorldCorners(c);
        var min = Vector2.Min(Vector2.Min(c[0], c[1]), Vector2.Min(c[2], c[3]));
        var max = Vector2.Max(Vector2.Max(c[0], c[1]), Vector2.Max(c[2], c[3]));
        return new Rect(min, max - min);
    }

    static bool Overlap(Rect a, Rect b) => a.min.X < b.max.X && b.min.X < a.max.X && a.min.Y < b.max.Y && b.min.Y < a.max.Y;
}
