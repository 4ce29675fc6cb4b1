/*
 * Turns command-line arguments into an immutable ServerOptions record through one declarative
 * table. Create builds that table once, when the class is initialised, and Parse only hands its
 * arguments to it. Each Add ties an option kind, which parses the text and holds the allowed
 * range, to a setter that returns a changed copy of the record, and mostly also to a getter that
 * reads the current value back as the option would be typed. Rules that span several options, or
 * that a kind cannot express, are Check lambdas over the whole record, which give a message to
 * refuse it and null to accept it.
 */
using System.Net;
using CityDrive.Launch;
using CityDrive.Server.Cluster;
using CityDrive.Server.Logging;
using CityDrive.Server.Relay.Io;

namespace CityDrive.Server.Hosting;

/// <summary>
/// The server's command line. A new option is one more <c>Add</c> line here and a property of <see cref="ServerOptions"/>,
/// whose initial value is the default --help shows.
/// </summary>
public static class CommandLine
{
    /// <summary>The options, read into <see cref="ServerOptions"/>.</summary>
    public static SettingsCommandLine<ServerOptions> Options { get; } = Create();

    /// <summary>Reads the options: settings, or messages naming each refused option, or that only help was asked for.</summary>
    public static CommandLineReading<ServerOptions> Parse(IReadOnlyList<string> args) => Options.Read(args);

    /// <summary>
    /// Some limits protect code elsewhere: ClientSession takes user ids modulo CarModels, so its
    /// minimum of 1 prevents a division by zero. Words given to OneOf must match enum member names
    /// apart from case, or Enum.Parse throws. The StateBounds setters copy the nested record, so
    /// --max-speed keeps an earlier --world-half-size. The first check resets the five cluster
    /// settings in a copy and compares by record equality: without a node name, --node-port 7781
    /// differs from 7780 and is refused, while an explicit 7780 passes unnoticed. An empty name is
    /// not null, so it passes that check and fails the second.
    /// </summary>
    private static SettingsCommandLine<ServerOptions> Create() =>
        new SettingsCommandLine<ServerOptions>("The CityDrive game server: TCP and UDP on one port.")
            .Add(Address("--bind", "address of the TCP and UDP sockets (:: serves IPv4 and IPv6)"),
                o => o.Bind, (o, v) => o with { Bind = v })
            .Add(OptionKinds.WholeNumber("--port", "N", "TCP and UDP port, 0 = any free port", 0, 65535),
                o => o.Port, (o, v) => o with { Port = v })
            .Add(OptionKinds.WholeNumber("--players-per-game", "N", "places in one game", 1, 256),
                o => o.PlayersPerGame, (o, v) => o with { PlayersPerGame = v })
            .Add(OptionKinds.WholeNumber("--car-models", "N", "car models the clients know", 1, 1000),
                o => o.CarModels, (o, v) => o with { CarModels = v })
            .Add(OptionKinds.OneOf("--log-level", "LEVEL", "the least important lines logged", ["error", "warn", "info", "debug"]),
                o => o.LogLevel.ToString().ToLowerInvariant(), (o, v) => o with { LogLevel = Enum.Parse<LogLevel>(v, ignoreCase: true) })
            .Add(OptionKinds.Seconds("--auto-join-seconds", "S", "join a game for a client that has not asked by then", 0, 3600),
                o => o.AutoJoinDelay.TotalSeconds, (o, v) => o with { AutoJoinDelay = TimeSpan.FromSeconds(v) })
            .Add(OptionKinds.Seconds("--pair-timeout-seconds", "S", "close a connection whose UDP side has not paired by then", 0.1, 3600),
                o => o.PairTimeout.TotalSeconds, (o, v) => o with { PairTimeout = TimeSpan.FromSeconds(v) })
            .Add(OptionKinds.Seconds("--silence-timeout-seconds", "S", "take a player in a game out when it has sent no datagram for this long", 1, 86_400),
                o => o.SilenceTimeout.TotalSeconds, (o, v) => o with { SilenceTimeout = TimeSpan.FromSeconds(v) })
            .Add(OptionKinds.WholeNumber("--rate-limit", "N", "state datagrams per second allowed from one player", 60, 100_000),
                o => o.RateLimit, (o, v) => o with { RateLimit = v })
            .Add(OptionKinds.Number("--world-half-size", "M", "states with a position farther than this many metres from the centre along an axis are dropped", 1, 100_000),
                o => o.StateBounds.WorldHalfSize, (o, v) => o with { StateBounds = o.StateBounds with { WorldHalfSize = v } })
            .Add(OptionKinds.Number("--max-speed", "M", "states with a velocity faster than this many metres per second are dropped", 1, 10_000),
                o => o.StateBounds.MaxSpeed, (o, v) => o with { StateBounds = o.StateBounds with { MaxSpeed = v } })
            .Add(OptionKinds.Seconds("--summary-seconds", "S", "period of the summary line, 0 = none", 0, 86_400),
                o => o.SummaryInterval.TotalSeconds, (o, v) => o with { SummaryInterval = TimeSpan.FromSeconds(v) })
            .Add(OptionKinds.OneOf("--relay-io", "IO", "how the relay moves datagrams: batched system calls (Linux), one call per datagram, or batched where possible", ["auto", "batched", "portable"]),
                o => o.RelayIo.ToString().ToLowerInvariant(), (o, v) => o with { RelayIo = Enum.Parse<RelayIo>(v, ignoreCase: true) })
            .Add(OptionKinds.WholeNumber("--relay-threads", "N", "threads that receive and relay datagrams, by default half the cores, at most 8", 1, 64),
                (o, v) => o with { RelayThreads = v })
            .Add(OptionKinds.Text("--node-name", "NAME", "run as the node of that name in a cluster (unique in it); without it the server runs on its own"),
                (o, v) => o with { NodeName = v })
            .Add(Address("--node-address", "address the other nodes reach this one at"),
                o => o.NodeAddress, (o, v) => o with { NodeAddress = v })
            .Add(OptionKinds.WholeNumber("--node-port", "N", "UDP port of the node-to-node link", 1, 65535),
                o => o.NodePort, (o, v) => o with { NodePort = v })
            .Add(OptionKinds.WholeNumber("--silo-port", "N", "port of the node's Orleans silo", 1, 65535),
                o => o.SiloPort, (o, v) => o with { SiloPort = v })
            .Add(OptionKinds.OneOf("--membership", "PROVIDER", "how the nodes find each other: localhost (one machine) or redis", ["localhost", "redis"]),
                o => o.Membership.ToString().ToLowerInvariant(), (o, v) => o with { Membership = Enum.Parse<Membership>(v, ignoreCase: true) })
            .Add(OptionKinds.Text("--membership-connection", "TEXT", "Redis' connection string (default 127.0.0.1:6379), or the primary node's silo end point for localhost (default 127.0.0.1:11111)"),
                (o, v) => o with { MembershipConnection = v })
            .Check(o => o.NodeName is null && o != o with { NodeAddress = Defaults.NodeAddress, NodePort = Defaults.NodePort, SiloPort = Defaults.SiloPort, Membership = Defaults.Membership, MembershipConnection = null }
                ? "the cluster options (--node-address, --node-port, --silo-port, --membership, --membership-connection) need --node-name."
                : null)
            .Check(o => o.NodeName is { } name && (name.Length == 0 || name.Length > 64 || !name.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.'))
                ? $"--node-name needs 1 to 64 letters, digits, '-', '_' or '.', not '{o.NodeName}'."
                : null);

    /// <summary>
    /// Static initialisers run in textual order, so this is still null while Create builds Options
    /// above. That works because only the body of the first check reads it, and that lambda must
    /// not run until the class is initialised. A new cluster option has to be reset from here in
    /// that check too, or setting it without --node-name goes unreported.
    /// </summary>
    private static readonly ServerOptions Defaults = new();

    private static System.CommandLine.Option<IPAddress> Address(string name, string description) =>
        OptionKinds.Parsed<IPAddress>(name, "ADDRESS", description, "an IP address", (string text, out IPAddress address) => IPAddress.TryParse(text, out address!));
}
