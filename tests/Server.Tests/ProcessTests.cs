/*
 * Runs the server as a separate process and judges it from outside, by its output, error stream
 * and exit code. One test follows a client through to an interrupt; the other covers command lines
 * that end the process before it listens.
 */
using System.Net;
using CityDrive.Server.Tests.Support;

namespace CityDrive.Server.Tests;

public class ProcessTests
{
    [Fact]
    public async Task TheServerProcessServesAClientAndStopsCleanlyOnInterrupt()
    {
        using var server = new ServerProcess("--bind", "127.0.0.1", "--port", "0", "--auto-join-seconds", "0.2");
        string listening = await server.Output.WaitForAsync("listening on 127.0.0.1:");
        // Port 0 lets the system choose, so the address is taken from the last word of the log
        // line.
        var endPoint = IPEndPoint.Parse(listening[(listening.LastIndexOf(' ') + 1)..]);

        using (GameClient client = await GameClient.ConnectAsync(endPoint))
        {
            await client.ExpectGreetingsAsync();
            await client.ExpectGameInfoAsync();
        }

        // The departure is awaited before the interrupt, so the shutdown does not overlap with it.
        await server.Output.WaitForAsync("player 1 left game 1");
        server.Interrupt();

        Assert.Equal(0, await server.ExitCodeAsync());
        Assert.Contains(server.Output.Lines, line => line.Contains("stopped; relayed 0"));
        Assert.Empty(server.Errors.Lines);
    }

    [Theory]
    [InlineData(new[] { "--help" }, 0, "--players-per-game <N>")]
    [InlineData(new[] { "--players-per-game", "many" }, 2, "--players-per-game needs a whole number from 1 to 256, not 'many'.")]
    public async Task TheCommandLineIsAnsweredBeforeAnythingIsBound(string[] args, int exitCode, string text)
    {
        using var server = new ServerProcess(args);

        Assert.Equal(exitCode, await server.ExitCodeAsync());
        // Help goes to standard output with code 0, a bad option to the error stream with code 2.
        await (exitCode == 0 ? server.Output : server.Errors).WaitForAsync(text);
        Assert.DoesNotContain(server.Output.Lines, line => line.Contains("listening"));
    }
}
