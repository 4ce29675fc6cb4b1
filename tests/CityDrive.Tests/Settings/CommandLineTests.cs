/*
 * Tests how command line arguments become LaunchSettings. CommandLine.Parse gives either settings
 * or a list of errors, and Resolved then turns modes such as the bot and the demo into the plain
 * settings they stand for. TryRead adds what an entry point needs: printed help or refusals, and
 * an exit code. The last test ties the help text to the scenes that exist by opening each in a
 * headless host.
 */
using CityDrive;
using CityDrive.Engine;
using CityDrive.Settings;
using Xunit;
using CityDrive.Testing;

namespace CityDrive.Tests.Settings;

/// <summary>
/// The help test opens the game's scenes in this process, so the class joins the collection that
/// does not run in parallel with others.
/// </summary>
[Collection(InProcessScenes.Name)]
public class CommandLineTests
{
    [Fact]
    public void NoOptions_GiveTheDefaults()
    {
        var reading = CommandLine.Parse([]);
        Assert.Empty(reading.errors);
        // This equality would still hold if a default changed on both sides, so the next checks
        // spell the values out.
        Assert.Equal(new LaunchSettings(), reading.settings);
        var s = reading.settings!;
        Assert.Equal(("127.0.0.1", 7777, false, 1280, 720, false, "0"), (s.serverAddress, s.serverPort, s.online, s.width, s.height, s.headless, s.scene));
        Assert.Null(s.frames);
        Assert.Null(s.carName);
    }

    [Fact]
    public void Options_SetTheirSettings()
    {
        // Covers both ways to give a value, "--width 800" and "--height=600", and switches that
        // take none.
        var s = CommandLine.Parse(["--server", "10.0.0.5", "--port", "7000", "--online", "--probe-url", "https://example.org/", "--screenshots", "shots",
            "--width", "800", "--height=600", "--fullscreen", "--headless", "--frames", "5", "--scene", "demo", "--capture", "x.jpg", "--render-scale", "0.7", "--mute", "--car", "Pickup",
            "--autopilot", "--trace", "cars.csv", "--log-level", "Debug"]).settings!;
        Assert.Equal(("10.0.0.5", 7000, true, "https://example.org/", "shots", 800, 600), (s.serverAddress, s.serverPort, s.online, s.probeUrl, s.screenshotFolder, s.width, s.height));
        Assert.Equal((true, true, 5, "demo", "x.jpg", 0.7f, true, "Pickup"), (s.fullScreen, s.headless, s.frames, s.scene, s.captureFile, s.renderScale, s.mute, s.carName));
        Assert.Equal((true, "cars.csv", LogLevel.Debug), (s.autopilot, s.traceFile, s.logLevel));
    }

    [Fact]
    public void BotDemoAndAutopilot_ResolveToWhatTheyRun()
    {
        // The bot turns on headless and online and picks scene 2, while the port given beside it
        // is kept.
        var bot = CommandLine.Parse(["--bot", "--port", "7100"]).settings!.Resolved();
        Assert.Equal((true, true, "2", null, 7100), (bot.headless, bot.online, bot.scene, bot.carName, bot.serverPort));
        var demo = CommandLine.Parse(["--demo"]).settings!.Resolved();
        Assert.Equal((false, false, "2", "Player Car"), (demo.headless, demo.online, demo.scene, demo.carName));
        // A scene that is given wins over the demo's own "2", and going online leaves the car
        // unset where the offline demo gets "Player Car".
        var onlineDemo = CommandLine.Parse(["--demo", "--online", "--scene", "loop"]).settings!.Resolved();
        Assert.Equal((true, "loop", null), (onlineDemo.online, onlineDemo.scene, onlineDemo.carName));
        // With no mode chosen, resolving changes nothing.
        Assert.Equal(new LaunchSettings(), new LaunchSettings().Resolved());
        // The autopilot keeps the scene it is given and, offline, starts with the own car it can drive.
        var autopilot = CommandLine.Parse(["--autopilot", "--scene", "track"]).settings!.Resolved();
        Assert.Equal(("track", "Player Car"), (autopilot.scene, autopilot.carName));
        Assert.Null(CommandLine.Parse(["--autopilot", "--online"]).settings!.Resolved().carName);
    }

    /// <summary>
    /// Each message is a fragment that one of the errors must contain, so some rows give just its
    /// end. "--width" followed by "--height" counts as a missing value, and the message therefore
    /// quotes none. "10.1" is refused although .NET's own address parser would read it as 10.0.0.1.
    /// The file rows use Linux paths: "/proc/version" is an existing file, so it is neither a
    /// folder for screenshots nor a new name for a capture, and "/tmp" is a folder where a file is
    /// wanted.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--bot", "--demo" }, "--bot and --demo exclude each other")]
    [InlineData(new[] { "--port", "70000" }, "--port needs a whole number from 1 to 65535, not '70000'.")]
    [InlineData(new[] { "--port" }, "'--port'")]
    [InlineData(new[] { "--log-level", "verbose" }, "--log-level needs one of debug, info, warning, error, not 'verbose'.")]
    [InlineData(new[] { "--width", "--height" }, "--width needs a whole number from 64 to 16384.")]
    [InlineData(new[] { "--fast" }, "'--fast'")]
    [InlineData(new[] { "--probe-url", "file:///etc/passwd" }, "--probe-url needs an http or https address, not 'file:///etc/passwd'.")]
    [InlineData(new[] { "--render-scale", "NaN" }, "--render-scale needs a number from 0.25 to 2, not 'NaN'.")]
    [InlineData(new[] { "--capture", "a.jpg" }, "--capture needs --frames")]
    [InlineData(new[] { "--scene", "nowhere" }, "--scene needs one of 0, 1, 2, garage, loading, city, ")]
    [InlineData(new[] { "--car", "NOPE" }, "--car needs one of Hatchback, Sedan, Pickup, Truck, Player Car, not 'NOPE'.")]
    [InlineData(new[] { "--server", "" }, "--server needs a dotted IPv4 address (such as 192.168.1.20) or a host name that has one, since the game server is reached over IPv4 only, not ''.")]
    [InlineData(new[] { "--server", " " }, "not ' '.")]
    [InlineData(new[] { "--server", "::1" }, "since the game server is reached over IPv4 only, not '::1'.")]
    [InlineData(new[] { "--server", "fe80::1%eth0" }, "not 'fe80::1%eth0'.")]
    [InlineData(new[] { "--server", "10.1" }, "not '10.1'.")]
    [InlineData(new[] { "--server", "game server" }, "not 'game server'.")]
    [InlineData(new[] { "--screenshots", "" }, "--screenshots needs a folder, not ''.")]
    [InlineData(new[] { "--screenshots", "/proc/version" }, "--screenshots needs a folder, not '/proc/version'.")]
    [InlineData(new[] { "--trace", "" }, "--trace needs a file name in a folder that exists, not ''.")]
    [InlineData(new[] { "--trace", "/nonexistent/dir/x.csv" }, "--trace needs a file name in a folder that exists, not '/nonexistent/dir/x.csv'.")]
    [InlineData(new[] { "--trace", "/tmp" }, "--trace needs a file name in a folder that exists, not '/tmp'.")]
    [InlineData(new[] { "--trace", "/tmp/" }, "--trace needs a file name in a folder that exists, not '/tmp/'.")]
    [InlineData(new[] { "--capture", "", "--frames", "2" }, "--capture needs the name of a file that does not exist yet, not ''.")]
    [InlineData(new[] { "--capture", "/tmp", "--frames", "2" }, "--capture needs the name of a file that does not exist yet, not '/tmp'.")]
    [InlineData(new[] { "--capture", "/proc/version", "--frames", "2" }, "--capture needs the name of a file that does not exist yet, not '/proc/version'.")]
    public void BadOptions_AreRefusedWithAMessageNamingThem(string[] args, string message)
    {
        var reading = CommandLine.Parse(args);
        // One bad option leaves no settings at all, so a caller cannot start with half of them.
        Assert.Null(reading.settings);
        Assert.Contains(reading.errors, e => e.Contains(message));
    }

    /// <summary>
    /// The address must come back just as it was typed.
    /// </summary>
    [Theory]
    [InlineData("192.168.1.20")]
    [InlineData("game.example.org")]
    [InlineData("localhost")]
    public void AServerIsAnIPv4AddressOrAHostName(string address) =>
        Assert.Equal(address, CommandLine.Parse(["--server", address]).settings!.serverAddress);

    [Fact]
    public void ACarNamedInAnyCase_IsTheCandidatesName()
    {
        // The result takes the spelling of the list of cars, not the one typed, so later code can
        // compare names exactly.
        Assert.Equal("Player Car", CommandLine.Parse(["--car", "player car"]).settings!.carName);
    }

    [Fact]
    public void TryRead_PrintsHelpOrRefusalsAndGivesTheExitCode()
    {
        var output = new StringWriter();
        var error = new StringWriter();
        // Help returns false although the width beside it is valid: false means there is nothing
        // to start, and the exit code tells help (0) from a refusal (2).
        Assert.False(CommandLine.options.TryRead(["--width", "900", "--help"], out _, out int helpCode, output, error));
        Assert.False(CommandLine.options.TryRead(["--width", "9"], out _, out int refusedCode, output, error));
        Assert.True(CommandLine.options.TryRead(["--width", "900"], out var settings, out _, output, error));

        Assert.Equal((0, 2, 900), (helpCode, refusedCode, settings.width));
        // Help goes to the output writer and refusals to the error writer, which is why the two
        // are checked apart.
        Assert.Contains("--screenshots <FOLDER>", output.ToString());
        Assert.Contains("--width needs a whole number from 64 to 16384, not '9'.", error.ToString());
    }

    [Fact]
    public void Help_ListsTheScenesThatExist_AndEachOpens()
    {
        // Single throws unless exactly one line of the help mentions "--scene", so the names must
        // stay on that line and no other option's line may refer to it.
        string sceneLine = CommandLine.options.help.Split('\n').Single(line => line.Contains("--scene"));
        // The colon before the names and the default after them pin both ends of the list: a scene
        // added to the help alone, or to Scenes.names alone, fails here.
        Assert.Contains(": " + string.Join(", ", Scenes.names) + " [default: 0]", sceneLine);

        using var host = LoggedErrors.Watch(new GameHost(new HeadlessBackend(), new GameHostOptions { logToConsole = false }));
        Scenes.Register(host);
        // One host opens all the scenes in turn, so each must also open after the one before it.
        // The step runs a frame before the root objects are counted.
        foreach (string scene in Scenes.names)
        {
            Scenes.Open(host, scene);
            host.Step(1f / 60f);
            Assert.NotEmpty(host.scenes.activeScene.rootObjects);
        }
    }
}
