/*
 * Checks where the canvas layout puts UI elements on screen. The tests build elements with
 * UiFactory on a headless host, step a frame so that layout runs, and compare positions in screen
 * pixels, with Y growing upwards. Corners and Near are the shared helpers; the cases cover
 * scaling, resizing, moving an element through its transform, and stacking in a column.
 */
using CityDrive.Testing;
using System.Numerics;
using CityDrive.Engine;
using CityDrive.Engine.UI;
using Xunit;

namespace Engine.Tests.UI;

public class CanvasLayoutTests
{
    /// <summary>
    /// The corners run from lower left to upper left, upper right and lower right, so index 2 is
    /// the upper right.
    /// </summary>
    static Vector2[] Corners(UiBox rt)
    {
        var c = new Vector2[4];
        rt.GetScreenCorners(c);
        return c;
    }

    static void Near(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 0.01f, $"expected {expected}, got {actual}");

    /// <summary>
    /// The scale is the geometric mean of the two size ratios: 1280x720 against 800x600 gives
    /// sqrt(1.6 * 1.2) = 1.3856.
    /// </summary>
    [Theory]
    [InlineData(800, 600, 1.0f)]
    [InlineData(1600, 1200, 2.0f)]
    [InlineData(1280, 720, 1.3856406f)]
    public void PinnedAndStretchedElements_FollowTheScreenSize(int width, int height, float scale)
    {
        using var host = TestHosts.Headless();
        host.screen.SetSize(width, height);
        var canvas = UiFactory.CreateCanvas(host, "HUD", 800, 600);
        var corner = UiFactory.CreateElement(canvas.transform, "TopRight", new(1, 1), new(100, 50), new(-10, -10));
        // A band along the bottom edge, 10 units in from each side and 5 up.
        var band = UiFactory.CreateElement(canvas.transform, "Band", new(0, 0), new(0, 40));
        band.spanMax = new Vector2(1, 0);
        band.placePoint = new Vector2(0.5f, 0);
        // This is added to the span: the full width less 20, shared between the two sides by the
        // centred place point. The span has no height, so 40 is the whole height.
        band.sizeBeyondSpan = new Vector2(-20, 40);
        band.placeOffset = new Vector2(0, 5);
        host.Step(0.02f);

        Assert.Equal(scale, canvas.scale, 4);
        var c = Corners(corner);
        Near(new Vector2(width - 10 * scale, height - 10 * scale), c[2]);
        Near(new Vector2(width - 110 * scale, height - 60 * scale), c[0]);
        var b = Corners(band);
        Near(new Vector2(10 * scale, 5 * scale), b[0]);
        Near(new Vector2(width - 10 * scale, 45 * scale), b[2]);
    }

    [Fact]
    public void Resizing_KeepsAnElementAtItsAnchor()
    {
        using var host = UiHost.Make(out var canvas);
        canvas.scaleMode = CanvasScaleMode.ConstantPixelSize;
        var rt = UiFactory.CreateElement(canvas.transform, "BottomRight", new(1, 0), new(40, 40), new(-5, 5));
        host.Step(0.02f);
        Near(new Vector2(795, 5), Corners(rt)[3]);
        host.screen.SetSize(1024, 768);
        host.Step(0.02f);
        Near(new Vector2(1019, 5), Corners(rt)[3]);
    }

    [Fact]
    public void MovingTheTransformToAScreenPoint_GivesCanvasUnitsRelativeToTheParent_AndStays()
    {
        using var host = TestHosts.Headless();
        host.screen.SetSize(1600, 1200);
        var canvas = UiFactory.CreateCanvas(host, "HUD", 800, 600);
        var bar = UiFactory.CreateElement(canvas.transform, "Bar", new(0.5f, 0.5f), new(10, 10));
        var marker = UiFactory.CreateElement(bar.transform, "Marker", new(0.5f, 0.5f), new(20, 20));
        host.Step(0.02f);

        marker.transform.position = new Vector3(1000, 700, 12);
        // At scale 2, with the bar centred on (800, 600), x is (1000 - 800) / 2 = 100 and y is
        // (700 - 600) / 2 = 50; z is not scaled.
        Assert.Equal(new Vector3(100, 50, 12), marker.transform.localPosition);
        marker.transform.localPosition = new Vector3(380, 25, 12);
        host.Step(0.02f);
        Assert.Equal(new Vector3(380, 25, 12), marker.transform.localPosition);
        Assert.Equal(new Vector2(380, 25), marker.placeOffset);
        Near(new Vector2(800 + 760, 600 + 50), new Vector2(marker.transform.position.X, marker.transform.position.Y));
    }

    [Fact]
    public void Column_StacksChildrenFromTheTop()
    {
        using var host = UiHost.Make(out var canvas);
        var panel = UiFactory.CreateElement(canvas.transform, "Panel", new(0, 1), new(200, 300));
        var group = panel.sceneObject.AddComponent<UiColumn>();
        // X and Y pad the sides and Z the top: rows run from 10 to 190 in the 200-wide panel and
        // begin 5 below its top.
        group.padding = new Vector4(10, 10, 5, 0);
        group.spacing = 4;
        var rows = Enumerable.Range(0, 3).Select(i => UiFactory.CreateElement(panel.transform, $"Row {i}", new(0.5f, 0.5f), new(50, 20 + i * 10))).ToArray();
        // An inactive row takes up neither height nor spacing, so the third row begins at 600 - 5
        // - 20 - 4 = 571.
        rows[1].sceneObject.SetActive(false);
        host.Step(0.02f);

        var first = Corners(rows[0]);
        Near(new Vector2(10, 600 - 5), first[1]);
        Near(new Vector2(190, 600 - 25), first[3]);
        var third = Corners(rows[2]);
        Near(new Vector2(10, 600 - 5 - 20 - 4), third[1]);
        Assert.Equal(40, third[1].Y - third[0].Y, 3);
    }
}
