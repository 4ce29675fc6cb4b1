/*
 * Runs the whole load test in one pass: reads the options, measures the echo ceiling, starts the
 * servers, drives the simulated players through them, stops them and prints the report. The echo
 * run ends before the servers start, so the two don't compete for the processor. Both get the same
 * I/O mode and thread count, which is what makes the closing ratio meaningful. Exit code 2 means
 * an unknown option, 0 a finished run.
 */
using System.Globalization;
using CityDrive.Server.Bench;
using CityDrive.Server.Hosting;
using CityDrive.Server.Relay.Io;

// Load benchmark of the game server on loopback, beside a plain UDP echo as the ceiling.
// Options: --players N (500), --players-per-game N (8), --seconds S (10), --warmup S (2), --echo-seconds S (5),
// --echo-window N (4), --receivers N (6), --senders N (2), --relay-threads N (the server's default),
// --nodes N (1: the server on its own; more: a cluster of N nodes on a throwaway Redis), --relay-io auto|batched|portable (auto).
var settings = new Dictionary<string, string>
{
    ["--players"] = "500", ["--players-per-game"] = "8", ["--seconds"] = "10", ["--warmup"] = "2",
    ["--echo-seconds"] = "5", ["--echo-window"] = "4", ["--receivers"] = "6", ["--senders"] = "2", ["--relay-threads"] = "",
    ["--nodes"] = "1", ["--relay-io"] = "auto",
};
// Arguments are read as name and value pairs, and a repeated option keeps its last value.
for (int i = 0; i + 1 < args.Length; i += 2)
{
    if (!settings.ContainsKey(args[i]))
    {
        Console.Error.WriteLine($"unknown option '{args[i]}'; known: {string.Join(", ", settings.Keys)}");
        return 2;
    }

    settings[args[i]] = args[i + 1];
}

// The invariant culture makes "0.5" parse alike on every machine; text that is not a number
// throws.
int Int(string name) => int.Parse(settings[name], CultureInfo.InvariantCulture);
TimeSpan Seconds(string name) => TimeSpan.FromSeconds(double.Parse(settings[name], CultureInfo.InvariantCulture));

int players = Int("--players"), receivers = Int("--receivers"), senders = Int("--senders"), nodeCount = Int("--nodes");
RelayIo io = RelaySockets.Resolve(Enum.Parse<RelayIo>(settings["--relay-io"], ignoreCase: true));
List<string> serverArgs =
[
    "--bind", "127.0.0.1", "--port", "0", "--players-per-game", settings["--players-per-game"],
    "--summary-seconds", "0", "--log-level", "info", "--relay-io", io.ToString().ToLowerInvariant(),
    // The players join one after another when the bench says so; the server must not seat them of its own accord first.
    "--auto-join-seconds", "3600",
];
// An empty value means the option was not given: the server is then left to its own default, and
// the next line takes that default from ServerOptions so that the echo runs as many threads.
if (settings["--relay-threads"].Length > 0) serverArgs.AddRange(["--relay-threads", settings["--relay-threads"]]);
int relayThreads = settings["--relay-threads"].Length > 0 ? Int("--relay-threads") : new ServerOptions().RelayThreads;

Console.WriteLine($"machine: {Environment.ProcessorCount} cores, .NET {Environment.Version}, load average {LoadAverage()}; " +
                  $"{receivers} receiver and {senders} sender threads, {relayThreads} relay threads per node, {io.ToString().ToLowerInvariant()} I/O, {nodeCount} node(s)");

EchoCeiling.Result? echo = null;
// With --echo-seconds 0 the echo run is skipped, echo stays null and the ratio at the end is not
// printed.
if (Seconds("--echo-seconds") > TimeSpan.Zero)
{
    // The echo has a fixed warm-up of 1 s; --warmup applies only to the relay run.
    echo = await EchoCeiling.RunAsync(players, Int("--echo-window"), relayThreads, io, receivers, TimeSpan.FromSeconds(1), Seconds("--echo-seconds"));
    Console.WriteLine($"echo ceiling: {players} sockets, {Int("--echo-window")} in flight each: {echo.EchoesPerSecond:N0} datagrams/s echoed, round trip {echo.RoundTrip}, send failures {echo.SendFailures}");
}

await using var servers = await ServersUnderTest.StartAsync(nodeCount, serverArgs);
// The CPU time is passed as a function because RelayRun reads it twice, at the start and the end
// of its window.
RelayRun.Result relay = await RelayRun.RunAsync(servers.EndPoints, players, receivers, senders, Seconds("--warmup"), Seconds("--seconds"), () => servers.CpuTime);
await servers.StopAsync();

Console.WriteLine($"relay: {relay.Players} players in {relay.Games} games on {nodeCount} node(s), {relay.Measured.TotalSeconds:0.#} s measured");
Console.WriteLine($"  sent {relay.Sent:N0} ({relay.SentPerSecond:N0}/s), expected deliveries {relay.Expected:N0}, received {relay.Received:N0} ({relay.DeliveredPerSecond:N0} relayed datagrams/s)");
Console.WriteLine($"  loss {relay.Loss:P3}, to sender {relay.ToSelf}, undecodable {relay.Undecodable}");
Console.WriteLine($"  in-node deliveries {relay.InNode.Received:N0}, loss {relay.InNode.Loss:P3}, latency {relay.InNode.Latency}");
// On a single node every receiver shares the sender's node, so there are no cross-node figures to
// show.
if (nodeCount > 1)
{
    Console.WriteLine($"  cross-node deliveries {relay.CrossNode.Received:N0}, loss {relay.CrossNode.Loss:P3}, latency {relay.CrossNode.Latency}");
    Console.WriteLine($"  cross-node / in-node: median {Ratio(relay.CrossNode.Latency.Percentile(0.5), relay.InNode.Latency.Percentile(0.5))}, " +
                      $"p99 {Ratio(relay.CrossNode.Latency.Percentile(0.99), relay.InNode.Latency.Percentile(0.99))}");
}

// Math.Max keeps the division defined when nothing arrived. As an example, 6 s of CPU over
// 1,200,000 deliveries gives 5.00 µs.
Console.WriteLine($"  server CPU in the window {relay.ServerCpu.TotalSeconds:0.00} s (all nodes), {relay.ServerCpu.TotalMicroseconds / Math.Max(1, relay.Received):0.00} µs per delivery");
// An echo is one receive and one send, while a relayed datagram is received once and due to each
// other player of its game, so the ratio is not bound to stay below 100%.
if (echo is not null) Console.WriteLine($"  ratio to the echo ceiling: {relay.DeliveredPerSecond / echo.EchoesPerSecond:P1}");
foreach (string line in servers.FinalLines) Console.WriteLine($"  server: {line}");
return 0;

// An empty histogram reports a percentile of 0, which would make the ratio meaningless; otherwise
// 300 against 120 gives 2.50x.
static string Ratio(long a, long b) => b == 0 ? "n/a" : $"{(double)a / b:0.00}x";

// The first three fields are the load averages over 1, 5 and 15 minutes; systems without this file
// get "unknown".
static string LoadAverage() => File.Exists("/proc/loadavg") ? string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)) : "unknown";
