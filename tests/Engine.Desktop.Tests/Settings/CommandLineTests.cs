/*
 * Checks how CommandLine.Parse turns arguments into settings. A null error comes with settings, a
 * non-empty error comes with no settings, and an empty error marks a request for help.
 */
using CityDrive.Settings;
using Xunit;

namespace Engine.Desktop.Tests.Settings;

public class CommandLineTests
{
    [Fact]
    public void NoOptions_GiveTheDefaults()
    {
        var s = CommandLine.Parse([], out var error)!;
        Assert.Null(error);
        Assert.Equal(("127.0.0.1", 7777, false, "Screenshots", 1280, 720, false, "0"), (s.serverAddress, s.serverPort, s.online, s.screenshotFolder, s.width, s.height, s.headless, s.scene));
        Assert.Null(s.frames);
        Assert.Null(s.carName);
    }

    [Fact]
    public void Options_SetTheirSettings()
    {
        // The capture file is given together with a frame count because it is refused without one,
        // as the last case of the bad options shows.
        var s = CommandLine.Parse(["--server", "10.0.0.5", "--port", "7000", "--online", "--probe-url", "https://example.org/", "--screenshots", "shots",
            "--width", "800", "--height", "600", "--fullscreen", "--headless", "--frames", "5", "--scene", "2", "--capture", "x.jpg", "--render-scale", "0.7", "--mute", "--car", "Pickup"], out _)!;
        Assert.Equal(("10.0.0.5", 7000, true, "https://example.org/", "shots", 800, 600), (s.serverAddress, s.serverPort, s.online, s.probeUrl, s.screenshotFolder, s.width, s.height));
        Assert.Equal((true, true, 5, "2", "x.jpg", 0.7f, true, "Pickup"), (s.fullScreen, s.headless, s.frames, s.scene, s.captureFile, s.renderScale, s.mute, s.carName));
    }

    /// <summary>
    /// Some values fail although they look readable: NaN parses as a float but is no usable scale,
    /// and a file address is well formed but has the wrong scheme. In "--width --height" the second
    /// option is not swallowed as the value of the first.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--port", "70000" }, "--port needs a whole number from 1 to 65535")]
    [InlineData(new[] { "--port" }, "--port needs a value")]
    [InlineData(new[] { "--width", "--height" }, "--width needs a value")]
    [InlineData(new[] { "--fast" }, "Unknown option '--fast'")]
    [InlineData(new[] { "--probe-url", "file:///etc/passwd" }, "http or https")]
    [InlineData(new[] { "--render-scale", "NaN" }, "--render-scale needs a number")]
    [InlineData(new[] { "--capture", "a.jpg" }, "--capture needs --frames")]
    public void BadOptions_AreRefusedWithAMessageNamingThem(string[] args, string message)
    {
        Assert.Null(CommandLine.Parse(args, out var error));
        Assert.Contains(message, error);
    }

    [Fact]
    public void Help_IsAskedForWithAnEmptyError()
    {
        // Parse returns null for help as it does for a bad option, so callers must look at the
        // error to tell them apart. The valid width before it makes no difference.
        Assert.Null(CommandLine.Parse(["--width", "900", "--help"], out var error));
        Assert.Equal("", error);
        Assert.Contains("--screenshots FOLDER", CommandLine.help);
    }
}
