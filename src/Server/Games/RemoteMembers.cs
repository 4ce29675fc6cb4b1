using System.Net;

namespace CityDrive.Server.Games;

/// <summary>
/// The members of a game that sit on other nodes of a cluster: the node-to-node link address each one's states come
/// from, and every such address once, where this node forwards its own players' states.
/// </summary>
public sealed class RemoteMembers(IReadOnlyDictionary<int, SocketAddress> linkOf)
{
    public static readonly RemoteMembers None = new(new Dictionary<int, SocketAddress>());

    /// <summary>The link address of the node each remote member (by net id) is connected to.</summary>
    public IReadOnlyDictionary<int, SocketAddress> LinkOf { get; } = linkOf;

    /// <summary>The nodes to forward to, each once.</summary>
    public SocketAddress[] Links { get; } = [.. linkOf.Values.Distinct()];
}
