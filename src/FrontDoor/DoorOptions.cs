using System.Net;

namespace CityDrive.FrontDoor;

/// <summary>Settings of the front door: where clients reach it and the nodes it hands them to.</summary>
public sealed record DoorOptions
{
    /// <summary>Address of the door's TCP and UDP sockets.</summary>
    public IPAddress Bind { get; init; } = IPAddress.Loopback;

    /// <summary>TCP and UDP port the clients know; 0 picks one free for both.</summary>
    public int Port { get; init; } = 7777;

    /// <summary>The nodes' client end points (their --bind and --port), in the order clients are handed out.</summary>
    public IPEndPoint[] Nodes { get; init; } = [];
}
