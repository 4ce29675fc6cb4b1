namespace CityDrive.Server.Grains.Games;

/// <summary>
/// One game's roster. Each change is stored before it is told to the nodes hosting the game's members and to the
/// matchmaker. The grain stays active while it has members, since the nodes' observers live only in its memory, and
/// goes when the game empties.
/// </summary>
[CollectionAgeLimit(AlwaysActive = true)]
public sealed class GameGrain([PersistentState("game", ClusterStorage.Name)] IPersistentState<GameState> state) : Grain, IGameGrain
{
    private readonly Dictionary<string, INodeObserver> _nodes = [];

    private int Id => (int)this.GetPrimaryKeyLong();

    private GameState Game => state.State;

    public async Task<Roster?> Join(Member member, int capacity, INodeObserver node)
    {
        _nodes[member.Node] = node;
        if (Game.Members.Exists(m => m.NetId == member.NetId)) return Current();
        if (Game.Members.Count == 0) Game.Capacity = capacity;
        if (Game.Members.Count >= Game.Capacity)
        {
            Report();
            return null;
        }

        Game.Members.Add(member);
        try
        {
            await ChangedAsync();
        }
        catch
        {
            // Not stored, so not joined: the node leaves the player out, and the roster must not keep it either.
            Game.Members.Remove(member);
            Game.Version--;
            throw;
        }

        return Current();
    }

    public Task Leave(int netId) => RemoveAsync(m => m.NetId == netId);

    public Task DropNode(string node)
    {
        _nodes.Remove(node);
        return RemoveAsync(m => m.Node == node);
    }

    public Task<Roster> Watch(string node, INodeObserver observer)
    {
        _nodes[node] = observer;
        return Task.FromResult(Current());
    }

    private async Task RemoveAsync(Predicate<Member> which)
    {
        if (Game.Members.RemoveAll(which) == 0) return;
        await ChangedAsync();
        if (Game.Members.Count == 0) DeactivateOnIdle();
    }

    private async Task ChangedAsync()
    {
        Game.Version++;
        if (Game.Members.Count > 0) await state.WriteStateAsync();
        else await state.ClearStateAsync();

        Roster roster = Current();
        foreach (string node in Game.Members.Select(m => m.Node).Distinct())
        {
            if (_nodes.TryGetValue(node, out INodeObserver? observer)) observer.RosterChanged(roster).Ignore();
        }

        Report();
    }

    private void Report() =>
        GrainFactory.GetGrain<IMatchmakerGrain>(0).Update(Id, Game.Members.Count, Game.Capacity, Game.Version).Ignore();

    private Roster Current() => new(Id, Game.Capacity, Game.Version, [.. Game.Members]);
}
