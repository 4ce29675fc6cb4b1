using CityDrive.Server.Games;

namespace CityDrive.Server.Relay;

/// <summary>Passes a state datagram of one of this node's players on to the other nodes that host members of its game.</summary>
public interface IForwarder
{
    /// <summary>Sends the datagram once to each such node; returns how many.</summary>
    int Forward(ReadOnlySpan<byte> datagram, Game game);
}
