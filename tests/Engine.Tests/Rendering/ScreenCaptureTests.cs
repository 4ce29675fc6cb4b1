/*
 * Screenshot names are resolved to full paths and handed to the headless backend, which records
 * the requests instead of drawing.
 */
using CityDrive.Testing;
using CityDrive.Engine;
using CityDrive.Engine.Rendering;
using Xunit;

namespace Engine.Tests.Rendering;

public class ScreenCaptureTests
{
    [Fact]
    public void RelativeNames_LandInTheScreenshotFolder_AndTheHeadlessBackendSaysItWritesNone()
    {
        using var host = TestHosts.Headless(out var log);
        Assert.Equal(ScreenshotFiles.defaultFolder, ScreenshotFiles.GetFolder(host));
        Assert.True(Path.IsPathRooted(ScreenshotFiles.defaultFolder));
        // A relative folder is taken from the working directory, as Path.GetFullPath does for the
        // expected value.
        ScreenshotFiles.SetFolder(host, "shots");
        string shots = Path.GetFullPath("shots");
        ScreenshotFiles.Save(host, "Slikica 0.jpg");
        ScreenshotFiles.Save(host, "Slikica 1.jpg");
        string absolute = Path.Combine(Path.GetTempPath(), "x.jpg");
        // An absolute name is kept as it is, without the chosen folder.
        ScreenshotFiles.Save(host, absolute);
        var backend = (HeadlessBackend)host.backend;
        Assert.Equal([Path.Combine(shots, "Slikica 0.jpg"), Path.Combine(shots, "Slikica 1.jpg"), absolute], backend.requestedScreenshots);
        // Three saves leave one such line in the log, so the notice is not repeated per request.
        Assert.Single(log, l => l.Contains("draws no image"));
    }
}
