using System.Net;
using CityDrive.Server.Hosting;
using CityDrive.Server.Logging;

namespace CityDrive.Server.Tests;

public class CommandLineTests
{
    [Fact]
    public void NoArgumentsGiveTheGamesDefaults()
    {
        ServerOptions options = CommandLine.Parse([]).Options!;

        Assert.Equal(IPAddress.Any, options.Bind);
        Assert.Equal(7777, options.Port);
        Assert.Equal(8, options.PlayersPerGame);
        Assert.Equal(4, options.CarModels);
        Assert.Equal(LogLevel.Info, options.LogLevel);
    }

    [Fact]
    public void EveryOptionIsReadInBothSpellings()
    {
        ServerOptions options = CommandLine.Parse(
        [
            "--bind", "127.0.0.1", "--port=0", "--players-per-game", "3", "--car-models=7", "--log-level", "DEBUG",
            "--auto-join-seconds", "0.5", "--pair-timeout-seconds=2", "--rate-limit", "120", "--summary-seconds", "0",
            "--relay-threads", "2",
        ]).Options!;

        Assert.Equal(
            new ServerOptions
            {
                Bind = IPAddress.Loopback, Port = 0, PlayersPerGame = 3, CarModels = 7, LogLevel = LogLevel.Debug,
                AutoJoinDelay = TimeSpan.FromSeconds(0.5), PairTimeout = TimeSpan.FromSeconds(2), RateLimit = 120,
                SummaryInterval = TimeSpan.Zero, RelayThreads = 2,
            },
            options);
    }

    [Theory]
    [InlineData("--port", "65536", "--port: '65536' is not a whole number in 0..65535")]
    [InlineData("--port", "-1", "--port: '-1' is not a whole number")]
    [InlineData("--bind", "localhost", "--bind: 'localhost' is not an IP address")]
    [InlineData("--players-per-game", "0", "--players-per-game: '0'")]
    [InlineData("--car-models", "four", "--car-models: 'four'")]
    [InlineData("--log-level", "loud", "--log-level: 'loud' is not one of error, warn, info, debug")]
    [InlineData("--rate-limit", "59", "--rate-limit: '59'")]
    [InlineData("--pair-timeout-seconds", "0", "--pair-timeout-seconds: '0'")]
    [InlineData("--colour", "red", "unknown option '--colour'")]
    [InlineData("--port", null, "--port needs a value (N)")]
    public void BadInputIsNamedAndNothingRuns(string name, string? value, string message)
    {
        ParsedCommandLine parsed = CommandLine.Parse(value is null ? [name] : [name, value]);

        Assert.Null(parsed.Options);
        Assert.False(parsed.Help);
        Assert.StartsWith(message, parsed.Error);
    }

    [Fact]
    public void HelpListsEveryOption()
    {
        Assert.True(CommandLine.Parse(["--port", "1", "--help"]).Help);
        foreach (string option in new[] { "--bind", "--port", "--players-per-game", "--car-models", "--log-level", "--help" })
            Assert.Contains(option, CommandLine.Usage);
    }
}
