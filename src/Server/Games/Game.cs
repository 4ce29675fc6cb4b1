namespace CityDrive.Server.Games;

/// <summary>One online game: a fixed number of places and the players in them.</summary>
public sealed class Game(int id, int capacity)
{
    // Replaced whole on every change, so relay threads read a consistent list without a lock.
    private Player[] _members = [];
    private RemoteMembers _remote = RemoteMembers.None;

    public int Id { get; } = id;

    public int Capacity { get; } = capacity;

    /// <summary>The players now in the game, in order of joining.</summary>
    public Player[] Members => Volatile.Read(ref _members);

    /// <summary>Members of the game on other nodes of a cluster; none on a single server.</summary>
    public RemoteMembers Remote
    {
        get => Volatile.Read(ref _remote);
        internal set => Volatile.Write(ref _remote, value);
    }

    public bool HasFreePlace => Members.Length < Capacity;

    internal void Add(Player player) => Volatile.Write(ref _members, [.. Members, player]);

    internal void Remove(Player player) =>
        Volatile.Write(ref _members, Array.FindAll(Members, p => !ReferenceEquals(p, player)));
}
