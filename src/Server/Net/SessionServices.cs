using CityDrive.Server.Games;
using CityDrive.Server.Hosting;
using CityDrive.Server.Logging;
using CityDrive.Server.Relay;

namespace CityDrive.Server.Net;

/// <summary>The parts of the server every TCP session works with; every wait and timestamp comes from <see cref="Clock"/>.</summary>
public sealed record SessionServices(
    TimeProvider Clock,
    ServerOptions Options,
    Log Log,
    ILobby Lobby,
    Pairings Pairings,
    UdpRelay Relay,
    TrafficCounters TcpCounters);
