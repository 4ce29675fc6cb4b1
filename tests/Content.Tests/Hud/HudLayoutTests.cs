using CityDrive.Testing;
using System.Numerics;
using CityDrive.Content;
using CityDrive.Content.Hud;
using CityDrive.Engine;
using CityDrive.Engine.UI;
using CityDrive.Game;
using CityDrive.Testing.Rigs;
using Xunit;

namespace Content.Tests.Hud;

/// <summary>
/// On the city's HUD as the committed scene holds it, the front end's controls (and the "Garage" button in their
/// column) never lie over the HUD's other controls, whatever the window's size and shape, with every optional
/// part shown at once.
/// </summary>
[Collection(GameStatics.Name)]
public class HudLayoutTests(HudLayoutTests.CityHud city) : IClassFixture<HudLayoutTests.CityHud>
{
    /// <summary>The city loaded once for every window size, with every optional part of its HUD shown.</summary>
    public sealed class CityHud : IDisposable
    {
        public readonly GameHost host = TestHosts.Headless();
        public readonly List<UiBox> mine, theirs;

        public CityHud()
        {
            GameStatics.Reset();
            ContentScenes.Register(host);
            host.scenes.LoadScene(2);
            host.RunFrames(12, 1f / 60f); // the car chooser starts the game 0.1 s after its start
            var hud = host.FindComponent<MusicManager>()!.musicBtnOn!.transform.parent!.sceneObject.GetComponent<Canvas>()!;
            Assert.True(hud.isRunning);
            var all = hud.GetComponentsInChildren<UiBox>(includeInactive: true);
            // Every optional part at once: the menu open, both notices, the other music button, the online controls,
            // nitro and drift (each car has one of them, so the HUD's switch between them is held off).
            hud.GetComponent<CarButtons>()!.enabled = false;
            foreach (var box in all.Where(b => b.transform.parent == hud.transform)) box.sceneObject.SetActive(true);
            mine = Boxes(all).Where(IsFrontEnd).ToList();
            // The swipe panel lies under the whole HUD by design, and the graphics panel over the middle while it is open.
            theirs = Boxes(all).Where(b => !IsFrontEnd(b) && b.name != "Touch Panel" && !Under(b, "Graphics Panel") && !IsMissionMarker(b)).ToList();
        }

        public void Dispose()
        {
            host.Dispose();
            GameStatics.Reset();
        }
    }

    public static TheoryData<int, int> WindowSizes => new()
    {
        { 640, 360 }, { 800, 600 }, { 1024, 768 }, { 1280, 720 }, { 1280, 1024 }, { 1920, 1080 }, { 2560, 1080 }, { 3840, 2160 },
        { 900, 1000 }, { 600, 800 }, { 480, 800 }, { 360, 640 },
    };

    [Theory]
    [MemberData(nameof(WindowSizes))]
    public void FrontEndControls_CoverNoOtherHudControl_AndNoneAnother(int width, int height)
    {
        var (host, mine, theirs) = (city.host, city.mine, city.theirs);
        Assert.Equal(11, mine.Count); // two music buttons, Ads, the menu and its four entries, two notices, Garage

        Resize(host, width, height);
        foreach (var m in mine)
        {
            var r = ScreenRect(m);
            Assert.True(r.min.X >= 0 && r.min.Y >= 0 && r.max.X <= width && r.max.Y <= height, $"{m.name} leaves the {width}x{height} window: {r}");
            foreach (var t in theirs)
                Assert.False(Overlap(r, ScreenRect(t)), $"{m.name} covers {t.name} at {width}x{height}");
        }
        // Among themselves only the two music buttons share a place (one shows at a time); the notices take no presses.
        var buttons = mine.Where(b => b.GetComponent<Button>() != null && b.name != "Music Off").ToList();
        foreach (var a in buttons)
            foreach (var b in buttons.Where(b => b != a))
                Assert.False(Overlap(ScreenRect(a), ScreenRect(b)), $"{a.name} covers {b.name} at {width}x{height}");
    }

    [Fact]
    public void MissionMarkers_AreDrawnBehindEveryControlAndReadOut_JustOverTheSwipePanel()
    {
        Transform hud = city.host.FindComponent<CarButtons>()!.transform;
        var order = hud.childList.Select(t => t.name).ToList();
        string[] markers = ["Mission Marker Bar", "Mission Marker", "Mission Edge Left", "Mission Edge Right"];
        Assert.Equal(["Touch Panel", .. markers], order.Take(5));
        Assert.Contains("Repair", order);
        Assert.Contains("Mission Line", order);
    }

    static bool Under(UiBox box, string name)
    {
        for (var t = box.transform; t != null; t = t.parent)
            if (t.name == name) return true;
        return false;
    }

    [Theory]
    [MemberData(nameof(WindowSizes))]
    public void Minimap_FitsInTheLeftColumn_CoveringNoOtherControl(int width, int height)
    {
        var host = city.host;
        Resize(host, width, height);
        var minimap = host.FindComponent<Minimap>()!;
        Assert.True(minimap.isRunning);
        UiBox[] parts = [minimap.map!, minimap.arrow!.box!];
        var others = city.mine.Concat(city.theirs).Where(b => !Under(b, minimap.name)).ToList();
        foreach (var part in parts)
        {
            var r = ScreenRect(part);
            Assert.True(r.min.X >= 0 && r.min.Y >= 0 && r.max.X <= width && r.max.Y <= height, $"{part.name} leaves the {width}x{height} window: {r}");
            foreach (var o in others)
                Assert.False(Overlap(r, ScreenRect(o)), $"{part.name} covers {o.name} at {width}x{height}");
        }
        // Small enough to keep clear, large enough to read.
        Assert.True(ScreenRect(minimap.map!).width >= 70, $"the map is {ScreenRect(minimap.map!).width} pixels wide at {width}x{height}");
    }

    /// <summary>
    /// A new window size laid out, then a frame: the minimap fits its square to the room of the last layout in its
    /// frame step (in the game, the one the last frame drew).
    /// </summary>
    static void Resize(GameHost host, int width, int height)
    {
        host.screen.SetSize(width, height);
        host.ui.Layout();
        host.RunFrames(1, 1f / 60f);
        host.ui.Layout();
    }
    /// <summary>Mission markers follow points in the world across the whole screen: they may pass under anything.</summary>
    static bool IsMissionMarker(UiBox box) => Under(box, "Mission Marker Bar") || Under(box, "Mission Marker") || box.name.StartsWith("Mission Edge");

    static bool IsFrontEnd(UiBox box)
    {
        for (var t = box.transform; t != null; t = t.parent)
            if (t.name == "Garage" || FrontEndHud.partNames.Contains(t.name)) return true;
        return false;
    }

    /// <summary>The boxes that draw something or hold controls; parts of a drawn box (a button's label) go with it.</summary>
    static IEnumerable<UiBox> Boxes(IEnumerable<UiBox> all) =>
        all.Where(b => b.GetComponent<Graphic>() != null || b.name == "Ads Menu")
            .Where(b => b.transform.parent?.sceneObject.GetComponent<Graphic>() == null);

    static Rect ScreenRect(UiBox box)
    {
        Span<Vector2> c = stackalloc Vector2[4];
        box.GetScreenCorners(c);
        var min = Vector2.Min(Vector2.Min(c[0], c[1]), Vector2.Min(c[2], c[3]));
        var max = Vector2.Max(Vector2.Max(c[0], c[1]), Vector2.Max(c[2], c[3]));
        return new Rect(min, max - min);
    }

    static bool Overlap(Rect a, Rect b) => a.min.X < b.max.X && b.min.X < a.max.X && a.min.Y < b.max.Y && b.min.Y < a.max.Y;
}
