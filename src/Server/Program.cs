/*
 * Starts the server from its command line, joining a cluster first when a node name is given, then
 * waits for SIGINT or SIGTERM and disposes the server before the node.
 */
using System.Net.Sockets;
using System.Runtime.InteropServices;
using CityDrive.Server.Cluster;
using CityDrive.Server.Hosting;
using CityDrive.Server.Logging;

if (!CommandLine.Options.TryRead(args, out ServerOptions? options, out int exitCode))
{
    return exitCode;
}

var log = new Log(Console.Out, options.LogLevel);
using var stop = new CancellationTokenSource();
using PosixSignalRegistration interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop);
using PosixSignalRegistration terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop);

ClusterNode? node = null;
if (options.NodeName is not null)
{
    try
    {
        node = await ClusterNode.StartAsync(options, log);
    }
    catch (Exception e)
    {
        log.Error($"node {options.NodeName} cannot join the cluster: {e.Message}");
        return 1;
    }
}

// With no node name the node is null, which await using accepts and skips at disposal, so a
// standalone server takes the same path.
await using (node)
{
    GameServer server;
    try
    {
        server = GameServer.Start(options, log, cluster: node);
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
}

return 0;

void Stop(PosixSignalContext context)
{
    // Cancelling the signal's default action keeps the process alive, so the delay above ends and
    // the disposals run.
    context.Cancel = true;
    stop.Cancel();
}
