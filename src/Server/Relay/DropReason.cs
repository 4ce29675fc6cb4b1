namespace CityDrive.Server.Relay;

/// <summary>Why a received datagram or TCP read was not acted on.</summary>
public enum DropReason
{
    /// <summary>A datagram from an end point that no connection has paired with.</summary>
    Unpaired,
    /// <summary>Bytes that are not one whole packet.</summary>
    Malformed,
    /// <summary>A valid packet of a kind the channel does not carry (an unknown tag, or a state tag on a class without a vector).</summary>
    Unexpected,
    /// <summary>A state packet whose net id or game id is not the sender's own.</summary>
    Spoofed,
    /// <summary>A state packet from a player who is in no game.</summary>
    NotInGame,
    /// <summary>A state packet over the sender's rate limit.</summary>
    RateLimited,
    /// <summary>A state no car in the world can be in: a position outside the world's box, a speed beyond any car's, an angle that is not finite.</summary>
    Implausible,
    /// <summary>A node-to-node datagram from an address that is no live node's link.</summary>
    NotANode,
}
