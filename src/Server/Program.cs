using System.Net.Sockets;
using System.Runtime.InteropServices;
using CityDrive.Server.Hosting;
using CityDrive.Server.Logging;

ParsedCommandLine parsed = CommandLine.Parse(args);
if (parsed.Help)
{
    Console.WriteLine(CommandLine.Usage);
    return 0;
}

if (parsed.Options is not { } options)
{
    Console.Error.WriteLine($"error: {parsed.Error}");
    return 2;
}

var log = new Log(Console.Out, options.LogLevel);
using var stop = new CancellationTokenSource();
using PosixSignalRegistration interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop);
using PosixSignalRegistration terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop);

GameServer server;
try
{
    server = GameServer.Start(options, log);
}
catch (SocketException e)
{
    log.Error($"cannot listen on {options.Bind}:{options.Port}: {e.Message}");
    return 1;
}

await using (server)
{
    try
    {
        await Task.Delay(Timeout.Infinite, stop.Token);
    }
    catch (OperationCanceledException)
    {
        log.Info("shutting down");
    }
}

return 0;

void Stop(PosixSignalContext context)
{
    context.Cancel = true;
    stop.Cancel();
}
