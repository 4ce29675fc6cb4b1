using CityDrive.Testing;
using System.Numerics;
using CityDrive.Engine;
using CityDrive.Engine.UI;
using CityDrive.Engine.Rendering;
using CityDrive.Game;
using CityDrive.Testing.Rigs;
using Xunit;

namespace Game.Tests.Frontend;

public sealed class UtilitiesTests : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "citydrive-shots-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    [Theory]
    [InlineData(new string[0], 0)]
    [InlineData(new[] { "Slikica 0.jpg", "Slikica 7.jpg", "Slikica 12.jpg.bak", "Slikica x.jpg", "Slikica -3.jpg", "Other 50.jpg", "Slikica 99999999999.jpg" }, 8)]
    public void SpaceKey_SavesNumberedScreenshots_AfterTheHighestInTheFolder(string[] existing, int first)
    {
        Directory.CreateDirectory(folder);
        foreach (string f in existing) File.WriteAllText(Path.Combine(folder, f), "");
        // Three presses; the key held over several frames counts once.
        var script = new InputScript().HoldKey(2, 5, Key.Space).HoldKey(7, 8, Key.Space).HoldKey(10, 11, Key.Space);
        using var host = TestHosts.Headless(script);
        ScreenshotFiles.SetFolder(host, folder);
        new SceneObject(host, "Camera Man").AddComponent<Slikanje>();
        host.RunFrames(12, 1f / 60f);
        var expected = Enumerable.Range(first, 3).Select(n => Path.Combine(folder, $"Slikica {n}.jpg"));
        Assert.Equal(expected, ((HeadlessBackend)host.backend).requestedScreenshots);
    }

    [Fact]
    public void AfterAScreenshot_ACopyOfTheNotificationNamesTheFile_FromTheNextFrame_AndGoesAway()
    {
        using var host = TestHosts.Headless(new InputScript().HoldKey(2, 3, Key.Space));
        ScreenshotFiles.SetFolder(host, folder);
        var hud = UiFactory.CreateCanvas(host, "HUD");
        var template = UiFactory.CreateText(hud.transform, "Screenshot Saved", new(0.5f, 0.5f), new(200, 30), Vector2.Zero, "");
        template.sceneObject.AddComponent<DestroySelf>().sec = 2f;
        template.sceneObject.SetActive(false);
        new SceneObject(host, "Camera Man").AddComponent<Slikanje>().notification = template.sceneObject;
        host.RunFrames(2, 1f / 60f);
        Assert.Single(((HeadlessBackend)host.backend).requestedScreenshots);
        Assert.Null(host.Find("Screenshot Saved")); // not in the picture
        host.Step(1f / 60f);
        var shown = host.Find("Screenshot Saved")!;
        Assert.Equal("Saved Slikica 0.jpg", shown.GetComponent<Text>()!.text);
        Assert.False(template.sceneObject.activeSelf);
        Taps.Run(host, 2.1f);
        Assert.True(shown.isDestroyed);
        Assert.False(template.sceneObject.isDestroyed);
    }

    [Fact]
    public void NextFreeNumber_OfAMissingFolder_IsZero() =>
        Assert.Equal(0, Slikanje.NextFreeNumber(Path.Combine(folder, "not there")));

    [Theory]
    [InlineData(0f, 0f, 1f / 60f)]
    [InlineData(3f, 2.95f, 3.05f)]
    public void DestroySelf_RemovesItsObjectAndChildren_AfterSec(float sec, float stillThere, float gone)
    {
        using var host = TestHosts.Headless();
        var o = new SceneObject(host, "Popup");
        var child = new SceneObject(host, "Popup Text");
        child.transform.SetParent(o.transform, false);
        o.AddComponent<DestroySelf>().sec = sec;
        host.Step(1f / 120f); // starts, and a sec of 0 falls due in this very frame
        float t = 1f / 120f;
        while (t + 0.01f <= stillThere) { host.Step(0.01f); t += 0.01f; }
        if (sec > 0) Assert.False(o.isDestroyed);
        while (t < gone) { host.Step(0.01f); t += 0.01f; }
        Assert.True(o.isDestroyed);
        Assert.True(child.isDestroyed);
    }
}
