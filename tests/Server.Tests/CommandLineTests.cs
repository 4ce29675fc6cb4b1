/*
 * Pins down how command line arguments become ServerOptions. CommandLine.Parse returns a result
 * with settings, errors and helpAsked, and the tests cover its outcomes: good input fills
 * settings, bad input leaves them null and names the problem, and a help request sets its flag.
 * Nothing is started, so a test needs only an argument array.
 */
using System.Net;
using CityDrive.Server.Cluster;
using CityDrive.Server.Hosting;
using CityDrive.Server.Logging;
using CityDrive.Server.Relay.Io;

namespace CityDrive.Server.Tests;

public class CommandLineTests
{
    [Fact]
    public void NoArgumentsGiveTheGamesDefaults()
    {
        // Compared by value with a freshly built ServerOptions, so a default changed in the parser
        // alone, or in the options alone, fails here.
        Assert.Equal(new ServerOptions(), CommandLine.Parse([]).settings);
    }

    [Fact]
    public void EveryOptionIsReadInBothSpellings()
    {
        // Each option appears once, either as two arguments or joined by '='. The values also
        // probe edges: DEBUG shows that case is ignored, port 0 and a summary interval of 0 are
        // accepted, and the connection string keeps its own comma and equals sign.
        ServerOptions options = CommandLine.Parse(
        [
            "--bind", "127.0.0.1", "--port=0", "--players-per-game", "3", "--car-models=7", "--log-level", "DEBUG",
            "--auto-join-seconds", "0.5", "--pair-timeout-seconds=2", "--rate-limit", "120", "--summary-seconds", "0",
            "--relay-threads", "2", "--world-half-size", "250.5", "--max-speed=90", "--silence-timeout-seconds", "12.5", "--relay-io", "portable",
            "--node-name", "node-1.a", "--node-address", "10.0.0.5", "--node-port", "7781",
            "--silo-port=11112", "--membership", "redis", "--membership-connection", "redis.internal:6380,password=x",
        ]).settings!;

        Assert.Equal(
            new ServerOptions
            {
                Bind = IPAddress.Loopback, Port = 0, PlayersPerGame = 3, CarModels = 7, LogLevel = LogLevel.Debug,
                AutoJoinDelay = TimeSpan.FromSeconds(0.5), PairTimeout = TimeSpan.FromSeconds(2), RateLimit = 120,
                SummaryInterval = TimeSpan.Zero, RelayThreads = 2, StateBounds = new(WorldHalfSize: 250.5f, MaxSpeed: 90),
                SilenceTimeout = TimeSpan.FromSeconds(12.5), RelayIo = RelayIo.Portable, NodeName = "node-1.a", NodeAddress = IPAddress.Parse("10.0.0.5"),
                NodePort = 7781, SiloPort = 11112, Membership = Membership.Redis, MembershipConnection = "redis.internal:6380,password=x",
            },
            options);
    }

    /// <summary>
    /// Several rows sit just outside a limit: 65536 for a port, 59 for a rate limit that starts at
    /// 60. Zero is refused for --node-port although --port allows it. The lone --membership row has
    /// a valid value and fails only because --node-name is absent, so that rule spans options.
    /// </summary>
    [Theory]
    [InlineData("--port", "65536", "--port needs a whole number from 0 to 65535, not '65536'.")]
    [InlineData("--port", "-1", "--port needs a whole number from 0 to 65535, not '-1'.")]
    [InlineData("--bind", "localhost", "--bind needs an IP address, not 'localhost'.")]
    [InlineData("--players-per-game", "0", "--players-per-game needs a whole number from 1 to 256, not '0'.")]
    [InlineData("--car-models", "four", "--car-models needs a whole number from 1 to 1000, not 'four'.")]
    [InlineData("--log-level", "loud", "--log-level needs one of error, warn, info, debug, not 'loud'.")]
    [InlineData("--rate-limit", "59", "--rate-limit needs a whole number from 60 to 100000, not '59'.")]
    [InlineData("--pair-timeout-seconds", "0", "--pair-timeout-seconds needs a number of seconds from 0.1 to 3600, not '0'.")]
    [InlineData("--max-speed", "NaN", "--max-speed needs a number from 1 to 10000, not 'NaN'.")]
    [InlineData("--colour", "red", "Unrecognized command or argument '--colour'.")]
    [InlineData("--port", null, "'--port'")]
    [InlineData("--membership", "redis", "the cluster options (--node-address, --node-port, --silo-port, --membership, --membership-connection) need --node-name.")]
    [InlineData("--membership", "zookeeper", "--membership needs one of localhost, redis, not 'zookeeper'.")]
    [InlineData("--node-name", "a b", "--node-name needs 1 to 64 letters, digits, '-', '_' or '.', not 'a b'.")]
    [InlineData("--node-port", "0", "--node-port needs a whole number from 1 to 65535, not '0'.")]
    public void BadInputIsNamedAndNothingRuns(string name, string? value, string message)
    {
        // A null value stands for an option given as the last argument with nothing after it.
        var reading = CommandLine.Parse(value is null ? [name] : [name, value]);

        Assert.Null(reading.settings);
        Assert.False(reading.helpAsked);
        // A substring match in any one error is enough, which lets the row for a missing value
        // check just the quoted option name.
        Assert.Contains(reading.errors, e => e.Contains(message));
    }

    [Fact]
    public void HelpListsEveryOptionWithItsDefault()
    {
        // Help is recognised even after another valid option, so its position does not matter.
        Assert.True(CommandLine.Parse(["--port", "1", "--help"]).helpAsked);
        // Looks for a selection of names, two with their value placeholders, and for two defaults
        // as the help text prints them.
        foreach (string option in new[] { "--bind <ADDRESS>", "--port <N>", "--players-per-game", "--car-models", "--log-level", "--help", "[default: 7777]", "[default: info]" })
            Assert.Contains(option, CommandLine.Options.help);
    }
}
