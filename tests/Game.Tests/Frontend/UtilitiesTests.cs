/*
 * Drives the screenshot key, its on-screen notice and the timed removal of an object on a headless
 * host. A scripted Space key reaches a Slikanje component, which asks the backend for a picture;
 * FileWritingBackend notes the path and writes a few bytes through ScreenshotFiles, so a test can
 * compare paths asked for with files on disk. The folder has to be set on the host before the
 * frame with the key press runs. Notices are copies of an inactive template, removed by the same
 * DestroySelf that the last test measures alone.
 */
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
    /// <summary>
    /// xUnit makes a new instance for each case, so the Guid gives each its own folder. This is
    /// only a path: a test that doesn't create the directory starts with it missing.
    /// </summary>
    readonly string folder = Path.Combine(Path.GetTempPath(), "citydrive-shots-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Some tests never create the folder, and Directory.Delete throws on a missing one.
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    /// <summary>The headless backend with files: each screenshot is written, a small stand-in picture, by the real writer.</summary>
    sealed class FileWritingBackend(InputScript script) : HeadlessBackend(script)
    {
        public readonly List<string> asked = [];

        public override void SaveScreenshot(Screenshot shot)
        {
            // Noted before writing, so the list holds the paths in the order asked for, even if a
            // write fails.
            asked.Add(shot.path);
            // The write's result goes back through End, which is how the notice can tell a saved
            // picture from a failed one. The bytes "picture" differ from the "earlier" that tests
            // put in existing files, so an overwrite would show.
            shot.End(ScreenshotFiles.Write(shot.path, shot.replace, s => s.Write("picture"u8)));
        }
    }

    static (GameHost host, FileWritingBackend backend) Host(InputScript script)
    {
        var backend = new FileWritingBackend(script);
        return (LoggedErrors.Watch(new GameHost(backend, new GameHostOptions { logToConsole = false })), backend);
    }

    static InputScript ThreePresses() =>
        // The key held over several frames counts once.
        new InputScript().HoldKey(2, 5, Key.Space).HoldKey(7, 8, Key.Space).HoldKey(10, 11, Key.Space);

    /// <summary>
    /// In the second case only 7 counts: the .bak ending, the x, the minus sign, the other prefix
    /// and a number too big for an int are passed over, so numbering goes on at 8. In the third,
    /// 2147483646 is followed by int.MaxValue, then by 0, then by 2 because 1 is taken.
    /// </summary>
    [Theory]
    [InlineData(new string[0], new[] { 0, 1, 2 })]
    [InlineData(new[] { "Slikica 0.jpg", "Slikica 7.jpg", "Slikica 12.jpg.bak", "Slikica x.jpg", "Slikica -3.jpg", "Other 50.jpg", "Slikica 99999999999.jpg" }, new[] { 8, 9, 10 })]
    // Numbers run out at the largest: the lowest free ones follow, and the file there is never written over.
    [InlineData(new[] { "Slikica 1.jpg", "Slikica 2147483646.jpg" }, new[] { int.MaxValue, 0, 2 })]
    [InlineData(new[] { "Slikica 2147483647.jpg" }, new[] { 0, 1, 2 })]
    public void SpaceKey_SavesNumberedScreenshots_AfterTheHighestInTheFolder_NeverOverAnother(string[] existing, int[] numbers)
    {
        Directory.CreateDirectory(folder);
        foreach (string f in existing) File.WriteAllText(Path.Combine(folder, f), "earlier");
        var (host, backend) = Host(ThreePresses());
        using (host)
        {
            ScreenshotFiles.SetFolder(host, folder);
            new SceneObject(host, "Camera Man").AddComponent<Slikanje>();
            // Twelve frames reach past the start of the third hold at frame 10, so three pictures
            // are asked for.
            host.RunFrames(12, 1f / 60f);
        }
        var expected = numbers.Select(n => Path.Combine(folder, $"Slikica {n}.jpg")).ToArray();
        Assert.Equal(expected, backend.asked);
        foreach (string f in expected) Assert.Equal("picture", File.ReadAllText(f));
        foreach (string f in existing) Assert.Equal("earlier", File.ReadAllText(Path.Combine(folder, f)));
    }

    /// <summary>A screenshot taker with the HUD's notice template; returns the template.</summary>
    static SceneObject CameraMan(GameHost host)
    {
        var hud = UiFactory.CreateCanvas(host, "HUD");
        var template = UiFactory.CreateText(hud.transform, "Screenshot Saved", new(0.5f, 0.5f), new(200, 30), Vector2.Zero, "");
        template.sceneObject.AddComponent<DestroySelf>().sec = 2f;
        // While inactive, the template doesn't run its own two-second DestroySelf; it has to
        // outlive its copies to serve the next screenshot.
        template.sceneObject.SetActive(false);
        new SceneObject(host, "Camera Man").AddComponent<Slikanje>().notification = template.sceneObject;
        return template.sceneObject;
    }

    [Fact]
    public void AfterAScreenshot_ACopyOfTheNotificationNamesTheFile_FromTheNextFrame_AndGoesAway()
    {
        var (host, backend) = Host(new InputScript().HoldKey(2, 3, Key.Space));
        using (host)
        {
            SceneObject template = CameraMan(host);
            ScreenshotFiles.SetFolder(host, folder);
            host.RunFrames(2, 1f / 60f);
            Assert.Single(backend.asked);
            // The template bears this name too, but it is inactive and Find doesn't return it;
            // null therefore means no copy is showing yet.
            Assert.Null(host.Find("Screenshot Saved")); // not in the picture
            host.Step(1f / 60f);
            var shown = host.Find("Screenshot Saved")!;
            Assert.Equal("Saved Slikica 0.jpg", shown.GetComponent<Text>()!.text);
            Assert.False(template.activeSelf);
            // Just over the template's 2 s, so the copy has to be gone while the template remains.
            Taps.Run(host, 2.1f);
            Assert.True(shown.isDestroyed);
            Assert.False(template.isDestroyed);
        }
    }

    [Fact]
    public void AScreenshotThatCannotBeWritten_IsNotAnnouncedAsSaved_ButSaysWhy()
    {
        using var readOnly = new ReadOnlyFolder();
        var (host, _) = Host(new InputScript().HoldKey(2, 3, Key.Space));
        using (host)
        {
            CameraMan(host);
            ScreenshotFiles.SetFolder(host, readOnly.path);
            host.RunFrames(3, 1f / 60f);
            Assert.Equal("Screenshot not saved: the folder takes no files", host.Find("Screenshot Saved")!.GetComponent<Text>()!.text);
        }
        // A failed write must leave nothing behind, not even a partial or temporary file.
        Assert.Empty(Directory.GetFileSystemEntries(readOnly.path));
    }

    [Fact]
    public void WithoutAWindow_TheNoticeSaysNoPictureWasSaved()
    {
        // The plain headless backend is used here, not FileWritingBackend, so no picture exists to
        // write.
        using var host = TestHosts.Headless(new InputScript().HoldKey(2, 3, Key.Space));
        ScreenshotFiles.SetFolder(host, folder);
        CameraMan(host);
        host.RunFrames(3, 1f / 60f);
        Assert.Equal("Screenshot not saved: there is no picture without a window", host.Find("Screenshot Saved")!.GetComponent<Text>()!.text);
    }

    [Fact]
    public void NextFreeNumber_OfAMissingFolder_IsZero() =>
        Assert.Equal(0, Slikanje.NextFreeNumber(Path.Combine(folder, "not there")));

    /// <summary>
    /// With 0 s the object may go in the first step and must be gone one step later, at about 0.018
    /// s. With 3 s it must still be there just before 2.95 s and be gone once 3.05 s is reached.
    /// </summary>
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
        // Skipped for 0, where the object may already have gone in the first step.
        if (sec > 0) Assert.False(o.isDestroyed);
        while (t < gone) { host.Step(0.01f); t += 0.01f; }
        Assert.True(o.isDestroyed);
        Assert.True(child.isDestroyed);
    }
}
