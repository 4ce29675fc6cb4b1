/*
 * Checks two parts of the UI: which image a screen point hits, and what polygon a partly filled
 * image draws. The hit tests place images on the 800x600 canvas and call Raycast at chosen points.
 * The fill tests need no canvas; they ask an Image for its polygon in a unit square and measure it
 * with Area and Cross, or look at its extremes.
 */
using CityDrive.Testing;
using System.Numerics;
using CityDrive.Engine;
using CityDrive.Engine.UI;
using Xunit;

namespace Engine.Tests.UI;

public class HitTestAndFillTests
{
    [Fact]
    public void Raycast_FindsTheTopmostTarget_AndSkipsThoseThatTakeNoPointer()
    {
        using var host = UiHost.Make(out var canvas);
        var back = UiFactory.CreateImage(canvas.transform, "Back", new(0, 0), new(400, 400), Vector2.Zero, Color.white);
        var front = UiFactory.CreateImage(canvas.transform, "Front", new(0, 0), new(100, 100), new(50, 50), Color.red);
        var child = UiFactory.CreateImage(back.transform, "Child", new(0, 0), new(30, 30), new(300, 300), Color.blue);
        var ui = host.ui;
        host.Step(0.02f);

        Assert.Same(front, ui.Raycast(new Vector2(60, 60)));
        // Front covers 50 to 150 on both axes, so this point lies below and to the right of it, on
        // Back alone.
        Assert.Same(back, ui.Raycast(new Vector2(200, 20)));
        // A child draws after (above) its parent, and after the parent's earlier siblings only if it comes later.
        Assert.Same(child, ui.Raycast(new Vector2(310, 310)));
        Assert.Null(ui.Raycast(new Vector2(500, 500)));

        front.raycastTarget = false;
        // The flag counts at once, with no frame in between.
        Assert.Same(back, ui.Raycast(new Vector2(60, 60)));
        front.raycastTarget = true;
        front.sceneObject.SetActive(false);
        host.Step(0.02f);
        Assert.Same(back, ui.Raycast(new Vector2(60, 60)));
    }

    [Fact]
    public void Raycast_UsesTheElementsRotation()
    {
        using var host = UiHost.Make(out var canvas);
        var diamond = UiFactory.CreateImage(canvas.transform, "Diamond", new(0.5f, 0.5f), new(100, 100), Vector2.Zero, Color.white);
        diamond.transform.localEulerAngles = new Vector3(0, 0, 45);
        var ui = host.ui;
        host.Step(0.02f);
        // Turned by 45 degrees, the square reaches 70.7 up from its centre, so 65 is inside though
        // half its side is 50. The point (45, 45) would be inside the unturned square, but 45 + 45
        // exceeds 70.7.
        Assert.Same(diamond, ui.Raycast(new Vector2(400, 300 + 65)));
        Assert.Null(ui.Raycast(new Vector2(400 + 45, 300 + 45)));
    }

    /// <summary>
    /// Both ways add up twice the signed area, as triangles around the first point or as a walk
    /// round the closed outline. Abs makes the winding direction irrelevant, and fewer than three
    /// points give 0.
    /// </summary>
    static float Area(ReadOnlySpan<Vector2> p, bool fan)
    {
        float sum = 0;
        if (fan)
            for (int i = 1; i + 1 < p.Length; i++) sum += Cross(p[i] - p[0], p[i + 1] - p[0]);
        else
            for (int i = 0; i < p.Length; i++) sum += Cross(p[i], p[(i + 1) % p.Length]);
        return MathF.Abs(sum) / 2;
    }

    static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    /// <summary>
    /// The full image is a unit square, so area equals share. The radial amounts are whole eighths,
    /// because 45-degree steps from the middle of an edge cut a square into equal parts, which
    /// other angles need not do. Amounts outside 0 to 1 are clamped, as 1.7 and -0.2 show.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 0.3f, 0.3f)]
    [InlineData(FillMethod.Horizontal, 1, 0.3f, 0.3f)]
    [InlineData(FillMethod.Vertical, 0, 0.75f, 0.75f)]
    [InlineData(FillMethod.Radial360, 0, 0.125f, 0.125f)]
    [InlineData(FillMethod.Radial360, 0, 0.25f, 0.25f)]
    [InlineData(FillMethod.Radial360, 2, 0.625f, 0.625f)]
    [InlineData(FillMethod.Radial360, 3, 1f, 1f)]
    [InlineData(FillMethod.Radial360, 1, 1.7f, 1f)]
    [InlineData(FillMethod.Horizontal, 0, -0.2f, 0f)]
    public void FillAmount_ShowsThatShareOfTheImage(FillMethod method, int origin, float amount, float area)
    {
        using var host = TestHosts.Headless();
        var image = new SceneObject(host, "Gauge").AddComponent<Image>();
        image.type = ImageType.Filled;
        image.fillMethod = method;
        image.fillOrigin = origin;
        image.fillAmount = amount;
        Span<Vector2> p = stackalloc Vector2[8];
        int n = image.GetFillPolygon(p);
        Assert.Equal(area, n == 0 ? 0 : Area(p[..n], method == FillMethod.Radial360), 4);
    }

    [Fact]
    public void Fills_StartAtTheirOrigin()
    {
        using var host = TestHosts.Headless();
        var image = new SceneObject(host, "Gauge").AddComponent<Image>();
        image.type = ImageType.Filled;
        Span<Vector2> p = stackalloc Vector2[8];

        image.fillAmount = 0.3f;
        image.fillOrigin = 1;
        int n = image.GetFillPolygon(p);
        // Origin 1 fills from the right, so 0.3 covers x from 0.7 to 1.
        Assert.Equal(0.7f, p[..n].ToArray().Min(v => v.X), 5);

        // A quarter clockwise from the bottom covers the lower left quarter.
        image.fillMethod = FillMethod.Radial360;
        image.fillOrigin = 0;
        image.fillAmount = 0.25f;
        n = image.GetFillPolygon(p);
        Assert.All(p[..n].ToArray(), v => Assert.True(v.X <= 0.5f + 1e-5f && v.Y <= 0.5f + 1e-5f, $"{v}"));
        image.fillClockwise = false;
        n = image.GetFillPolygon(p);
        Assert.All(p[..n].ToArray(), v => Assert.True(v.X >= 0.5f - 1e-5f && v.Y <= 0.5f + 1e-5f, $"{v}"));
    }
}
