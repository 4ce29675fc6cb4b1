using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using CityDrive.Server.Games;
using CityDrive.Server.Grains.Games;
using CityDrive.Server.Logging;

namespace CityDrive.Server.Cluster;

/// <summary>
/// The lobby of one node of a cluster. The matchmaker grain picks the game and the game's grain holds its roster; this
/// node keeps the games its own players are in, with the latest roster of each, tells its players about members that
/// join on other nodes, and knows from each roster where to forward its players' states. Grains are asked on joins and
/// leaves only. A join that fails leaves the player out of every game, with a line in the log.
/// </summary>
public sealed class ClusterLobby : ILobby, INodeObserver
{
    private const int JoinAttempts = 4;

    private readonly Lock _gate = new();
    private readonly Dictionary<int, NodeGame> _games = [];
    // The same games for the link's look-up on every datagram, without the lock.
    private readonly ConcurrentDictionary<int, Game> _lookup = new();
    private readonly HashSet<Player> _joining = [];
    private readonly HashSet<string> _goneNodes = [];
    private readonly Dictionary<string, SocketAddress> _nodeLinks = [];
    private readonly ConcurrentDictionary<Task, byte> _calls = new();
    private readonly IGrainFactory _grains;
    private readonly string _node;
    private readonly string _link;
    private readonly int _capacity;
    private readonly TimeSpan _callTimeout;
    private readonly Log _log;
    private INodeObserver? _self;
    private FrozenLinks _liveLinks = FrozenLinks.Empty;
    private int _players;

    public ClusterLobby(IGrainFactory grains, string node, IPEndPoint link, int capacity, TimeSpan callTimeout, Log log)
    {
        _grains = grains;
        _node = node;
        _link = link.ToString();
        _capacity = capacity;
        _callTimeout = callTimeout;
        _log = log;
    }

    public int PlayerCount { get { lock (_gate) return _players; } }

    public int GameCount { get { lock (_gate) return _games.Count; } }

    /// <summary>Where the games' grains reach this node; set once the silo runs.</summary>
    public void Listen(INodeObserver self) => _self = self;

    public bool Join(Player player, string why)
    {
        lock (_gate)
        {
            if (player.Game is not null || player.HasLeft || !_joining.Add(player)) return false;
        }

        Track(JoinAsync(player, why));
        return true;
    }

    public void Leave(Player player, string why)
    {
        Game? game;
        lock (_gate)
        {
            player.HasLeft = true;
            game = player.Game;
            if (game is null) return;

            game.Remove(player);
            player.Game = null;
            _players--;
            if (game.Members.Length == 0)
            {
                _games.Remove(game.Id);
                _lookup.TryRemove(game.Id, out _);
            }

            _log.Info($"{player} left game {game.Id} ({why}), {game.Members.Length} of its players on this node");
        }

        Track(LeaveGameAsync(game.Id, player.UserId));
    }

    /// <summary>The game of this node's players with that id, if any; the node link's look-up.</summary>
    public Game? Find(int gameId) => _lookup.TryGetValue(gameId, out Game? game) ? game : null;

    /// <summary>Whether a datagram from this address comes from the link of a live node; read without a lock.</summary>
    public bool IsLiveNode(SocketAddress address) => Volatile.Read(ref _liveLinks).Contains(address);

    public Task RosterChanged(Roster roster)
    {
        lock (_gate)
        {
            if (_games.TryGetValue(roster.GameId, out NodeGame? game)) Apply(game, roster);
        }

        return Task.CompletedTask;
    }

    /// <summary>
    /// A node has died: its link is no longer trusted, its members are no longer forwarded to, and the games are told
    /// to drop them. The games this node's players are in are asked for their roster again, since a game whose grain
    /// lived on that node starts afresh from storage, not knowing this node's observer.
    /// </summary>
    public void NodeGone(string node)
    {
        NodeGame[] games;
        lock (_gate)
        {
            if (node == _node || !_goneNodes.Add(node)) return;
            games = [.. _games.Values];
            foreach (NodeGame game in games) game.Game.Remote = RemoteOf(game.Roster);
            RefreshLiveLinks();
        }

        _log.Info($"node {node} is gone: its players leave their games");
        Track(CallAsync($"dropping node {node}", () => _grains.GetGrain<IMatchmakerGrain>(0).DropNode(node)));
        foreach (NodeGame game in games) Track(WatchAsync(game.Game.Id));
    }

    /// <summary>A node of that name is a live member of the cluster (again).</summary>
    public void NodeAlive(string node)
    {
        lock (_gate)
        {
            if (_goneNodes.Remove(node)) RefreshLiveLinks();
        }
    }

    /// <summary>Waits, up to the call timeout, for the grain calls under way (the leaves of a node shutting down).</summary>
    public async Task DrainAsync()
    {
        try
        {
            await Task.WhenAll(_calls.Keys).WaitAsync(_callTimeout);
        }
        catch (Exception e)
        {
            _log.Warn($"grain calls unfinished at shutdown: {e.Message}");
        }
    }

    private async Task JoinAsync(Player player, string why)
    {
        var member = new Member(player.UserId, player.CarModel, _node, _link);
        var full = new List<int>();
        int gameId = 0;
        try
        {
            for (int attempt = 0; attempt < JoinAttempts; attempt++)
            {
                gameId = await _grains.GetGrain<IMatchmakerGrain>(0).Reserve(_capacity, [.. full]).WaitAsync(_callTimeout);
                Roster? roster = await _grains.GetGrain<IGameGrain>(gameId).Join(member, _capacity, _self!).WaitAsync(_callTimeout);
                if (roster is null)
                {
                    full.Add(gameId);
                    continue;
                }

                if (!Seat(player, roster, why)) await LeaveGameAsync(gameId, player.UserId);
                return;
            }

            _log.Warn($"{player} not joined: {JoinAttempts} games in a row turned out full");
        }
        catch (Exception e)
        {
            _log.Warn($"{player} not joined: {Describe(e)}");
            // The game may have taken the player before the answer was lost: take it out again.
            if (gameId != 0) await LeaveGameAsync(gameId, player.UserId);
        }
        finally
        {
            lock (_gate) _joining.Remove(player);
        }
    }

    private bool Seat(Player player, Roster roster, string why)
    {
        lock (_gate)
        {
            if (player.HasLeft) return false;

            if (!_games.TryGetValue(roster.GameId, out NodeGame? game))
            {
                game = new NodeGame(new Game(roster.GameId, roster.Capacity));
                _games.Add(roster.GameId, game);
                _lookup[roster.GameId] = game.Game;
            }

            Apply(game, roster);
            Member[] others = [.. game.Roster.Members.Where(m => m.NetId != player.UserId)];
            game.Game.Add(player);
            player.Game = game.Game;
            _players++;

            player.Outbox.Enqueue(GamePackets.GameInfo(player.UserId, roster.GameId));
            if (others.Length > 0)
            {
                foreach (byte[] packet in GamePackets.SpawnPlayers([.. others.Select(SpawnRow)]))
                    player.Outbox.Enqueue(packet);
            }

            _log.Info($"{player} joined game {roster.GameId} ({why}) with car model {player.CarModel}, " +
                      $"{game.Roster.Members.Length}/{roster.Capacity} players, {game.Game.Members.Length} on this node");
            return true;
        }
    }

    // Under the lock. Members new to this node's view are announced to its seated players, as on a single server.
    private void Apply(NodeGame game, Roster roster)
    {
        if (roster.Version <= game.Roster.Version) return;

        HashSet<int> known = [.. game.Roster.Members.Select(m => m.NetId)];
        Player[] seated = game.Game.Members;
        foreach (Member member in roster.Members)
        {
            if (known.Contains(member.NetId) || Array.Exists(seated, p => p.UserId == member.NetId)) continue;
            if (member.Node != _node) _log.Info($"player {member.NetId} joined game {roster.GameId} on node {member.Node}");
            byte[][] row = GamePackets.SpawnPlayers([SpawnRow(member)]);
            foreach (Player player in seated)
            {
                foreach (byte[] packet in row) player.Outbox.Enqueue(packet);
            }
        }

        HashSet<int> staying = [.. roster.Members.Select(m => m.NetId)];
        foreach (Member gone in game.Roster.Members.Where(m => !staying.Contains(m.NetId) && m.Node != _node))
            _log.Info($"player {gone.NetId} left game {roster.GameId} {(_goneNodes.Contains(gone.Node) ? "with" : "on")} node {gone.Node}");

        bool newNode = false;
        foreach (Member member in roster.Members)
        {
            if (member.Node != _node && !_nodeLinks.ContainsKey(member.Node))
            {
                _nodeLinks[member.Node] = IPEndPoint.Parse(member.Link).Serialize();
                newNode = true;
            }
        }

        game.Roster = roster;
        game.Game.Remote = RemoteOf(roster);
        if (newNode) RefreshLiveLinks();
    }

    private RemoteMembers RemoteOf(Roster roster) => new(roster.Members
        .Where(m => m.Node != _node && !_goneNodes.Contains(m.Node) && _nodeLinks.ContainsKey(m.Node))
        .ToDictionary(m => m.NetId, m => _nodeLinks[m.Node]));

    private void RefreshLiveLinks() =>
        Volatile.Write(ref _liveLinks, new FrozenLinks(_nodeLinks.Where(n => !_goneNodes.Contains(n.Key)).Select(n => n.Value)));

    private async Task WatchAsync(int gameId)
    {
        Roster? roster = null;
        await CallAsync($"asking game {gameId} for its roster", async () =>
            roster = await _grains.GetGrain<IGameGrain>(gameId).Watch(_node, _self!));
        if (roster is not null) await RosterChanged(roster);
    }

    private Task LeaveGameAsync(int gameId, int netId) =>
        CallAsync($"taking player {netId} out of game {gameId}", () => _grains.GetGrain<IGameGrain>(gameId).Leave(netId));

    // A grain call that is logged when it fails instead of throwing; tried twice, since a node's death can fail one call.
    private async Task CallAsync(string what, Func<Task> call)
    {
        for (int attempt = 1; ; attempt++)
        {
            try
            {
                await call().WaitAsync(_callTimeout);
                return;
            }
            catch (Exception e) when (attempt < 2)
            {
                _log.Debug($"{what} failed, trying again: {Describe(e)}");
            }
            catch (Exception e)
            {
                _log.Warn($"{what} failed: {Describe(e)}");
                return;
            }
        }
    }

    private void Track(Task task)
    {
        _calls.TryAdd(task, 0);
        task.ContinueWith(t => _calls.TryRemove(t, out _), TaskScheduler.Default);
    }

    // The first line only: Orleans' messages carry whole inner exceptions.
    private static string Describe(Exception e) =>
        e is TimeoutException ? "no answer in time" : $"{e.GetType().Name}: {e.Message.Split('\n', 2)[0].TrimEnd()}";

    private static int[] SpawnRow(Member member) => [member.CarModel, member.NetId];

    /// <summary>A game this node's players are in, with the latest roster the node has seen of it.</summary>
    private sealed class NodeGame(Game game)
    {
        public Game Game { get; } = game;

        public Roster Roster { get; set; } = new(game.Id, game.Capacity, 0, []);
    }

    /// <summary>A set of link addresses, replaced whole on change so that receive threads read it without a lock.</summary>
    private sealed class FrozenLinks(IEnumerable<SocketAddress> links)
    {
        public static readonly FrozenLinks Empty = new([]);

        private readonly HashSet<SocketAddress> _links = [.. links];

        public bool Contains(SocketAddress address) => _links.Contains(address);
    }
}
