namespace CityDrive.Server.Grains.Games;

/// <summary>
/// Picks the oldest game with a free place, cluster-wide. Its counts are hints that the games correct: a game that
/// turns out full sends its real count, and the node asks again passing that game over. Only a new or closed game
/// is stored; the counts come back with the games' next reports.
/// </summary>
[CollectionAgeLimit(AlwaysActive = true)]
public sealed class MatchmakerGrain([PersistentState("matchmaker", ClusterStorage.Name)] IPersistentState<MatchmakerState> state)
    : Grain, IMatchmakerGrain
{
    private MatchmakerState Games => state.State;

    public async Task<int> Reserve(int capacity, int[] full)
    {
        foreach ((int id, OpenGame game) in Games.Open)
        {
            if (game.Members >= game.Capacity || full.Contains(id)) continue;
            game.Members++;
            return id;
        }

        int next = Games.NextGameId++;
        Games.Open[next] = new OpenGame { Members = 1, Capacity = capacity };
        await state.WriteStateAsync();
        return next;
    }

    public async Task Update(int gameId, int members, int capacity, long version)
    {
        if (members == 0)
        {
            if (Games.Open.Remove(gameId)) await state.WriteStateAsync();
            return;
        }

        if (!Games.Open.TryGetValue(gameId, out OpenGame? game))
        {
            Games.Open[gameId] = new OpenGame { Members = members, Capacity = capacity, Version = version };
            await state.WriteStateAsync();
        }
        else if (version >= game.Version)
        {
            (game.Members, game.Capacity, game.Version) = (members, capacity, version);
        }
    }

    public Task DropNode(string node) =>
        Task.WhenAll(Games.Open.Keys.ToList().Select(id => GrainFactory.GetGrain<IGameGrain>(id).DropNode(node)));
}
