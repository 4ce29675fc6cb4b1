/*
 * Runs the door until SIGINT or SIGTERM: both signals cancel one token, which ends the endless
 * wait and lets the door be disposed before exit code 0. A socket error at start gives 1.
 */
using System.Net.Sockets;
using System.Runtime.InteropServices;
using CityDrive.FrontDoor;
using CityDrive.Server.Logging;

if (!DoorCommandLine.Options.TryRead(args, out DoorOptions? options, out int exitCode))
{
    return exitCode;
}

var log = new Log(Console.Out, LogLevel.Info);
using var stop = new CancellationTokenSource();
using PosixSignalRegistration interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop);
using PosixSignalRegistration terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop);

Door door;
try
{
    door = Door.Start(options, log);
}
catch (SocketException e)
{
    log.Error($"cannot listen on {options.Bind}:{options.Port}: {e.Message}");
    return 1;
}

await using (door)
{
    try
    {
        await Task.Delay(Timeout.Infinite, stop.Token);
    }
    catch (OperationCanceledException)
    {
    }
}

return 0;

void Stop(PosixSignalContext context)
{
    // Suppresses the signal's default action, which would end the process before the door is
    // disposed.
    context.Cancel = true;
    stop.Cancel();
}
