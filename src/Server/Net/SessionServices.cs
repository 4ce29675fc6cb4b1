using CityDrive.Server.Games;
using CityDrive.Server.Hosting;
using CityDrive.Server.Logging;
using CityDrive.Server.Relay;

namespace CityDrive.Server.Net;

/// <summary>The parts of the server every TCP session works with.</summary>
public sealed record SessionServices(
    ServerOptions Options,
    Log Log,
    Lobby Lobby,
    Pairings Pairings,
    UdpRelay Relay,
    TrafficCounters TcpCounters);
