using System.Globalization;
using CityDrive.Server.Bench;

// Load benchmark of the game server on loopback, beside a plain UDP echo as the ceiling.
// Options: --players N (500), --players-per-game N (8), --seconds S (10), --warmup S (2), --echo-seconds S (5),
// --echo-window N (4), --receivers N (6), --senders N (2), --relay-threads N (the server's default),
// --relay-io auto|batched|portable (auto).
var settings = new Dictionary<string, string>
{
    ["--players"] = "500", ["--players-per-game"] = "8", ["--seconds"] = "10", ["--warmup"] = "2",
    ["--echo-seconds"] = "5", ["--echo-window"] = "4", ["--receivers"] = "6", ["--senders"] = "2", ["--relay-threads"] = "", ["--relay-io"] = "auto",
};
for (int i = 0; i + 1 < args.Length; i += 2)
{
    if (!settings.ContainsKey(args[i]))
    {
        Console.Error.WriteLine($"unknown option '{args[i]}'; known: {string.Join(", ", settings.Keys)}");
        return 2;
    }

    settings[args[i]] = args[i + 1];
}

int Int(string name) => int.Parse(settings[name], CultureInfo.InvariantCulture);
TimeSpan Seconds(string name) => TimeSpan.FromSeconds(double.Parse(settings[name], CultureInfo.InvariantCulture));

int players = Int("--players"), receivers = Int("--receivers"), senders = Int("--senders");
List<string> serverArgs =
[
    "--bind", "127.0.0.1", "--port", "0", "--players-per-game", settings["--players-per-game"],
    "--summary-seconds", "0", "--log-level", "info", "--relay-io", settings["--relay-io"],
];
if (settings["--relay-threads"].Length > 0) serverArgs.AddRange(["--relay-threads", settings["--relay-threads"]]);
int relayThreads = settings["--relay-threads"].Length > 0 ? Int("--relay-threads") : Math.Clamp(Environment.ProcessorCount / 4, 1, 4);

Console.WriteLine($"machine: {Environment.ProcessorCount} cores, .NET {Environment.Version}; {receivers} receiver and {senders} sender threads, {relayThreads} relay threads");

EchoCeiling.Result echo = await EchoCeiling.RunAsync(players, Int("--echo-window"), relayThreads, receivers, TimeSpan.FromSeconds(1), Seconds("--echo-seconds"));
Console.WriteLine($"echo ceiling: {players} sockets, {Int("--echo-window")} in flight each: {echo.EchoesPerSecond:N0} datagrams/s echoed, round trip {echo.RoundTrip}, send failures {echo.SendFailures}");

using var server = new ServerUnderTest(serverArgs);
RelayRun.Result relay = await RelayRun.RunAsync(await server.ListeningAsync(), players, receivers, senders, Seconds("--warmup"), Seconds("--seconds"));
await server.StopAsync();

Console.WriteLine($"relay: {relay.Players} players in {relay.Games} games, {relay.Measured.TotalSeconds:0.#} s measured");
Console.WriteLine($"  sent {relay.Sent:N0} ({relay.SentPerSecond:N0}/s), expected deliveries {relay.Expected:N0}, received {relay.Received:N0} ({relay.DeliveredPerSecond:N0} relayed datagrams/s)");
Console.WriteLine($"  loss {relay.Loss:P3}, latency {relay.Latency}, to sender {relay.ToSelf}, undecodable {relay.Undecodable}");
Console.WriteLine($"  ratio to the echo ceiling: {relay.DeliveredPerSecond / echo.EchoesPerSecond:P1}");
Console.WriteLine($"  server: {server.Lines.LastOrDefault(l => l.Contains("stopped;")) ?? "(no final line)"}");
return 0;
