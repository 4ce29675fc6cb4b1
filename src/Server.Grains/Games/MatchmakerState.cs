namespace CityDrive.Server.Grains.Games;

/// <summary>What the matchmaker stores: the next game id, so that no id is used twice, and the games it knows to be open.</summary>
[GenerateSerializer]
public sealed class MatchmakerState
{
    [Id(0)]
    public int NextGameId { get; set; } = 1;

    /// <summary>Open games by id, with their members and places as last reported.</summary>
    [Id(1)]
    public SortedDictionary<int, OpenGame> Open { get; set; } = [];
}

[GenerateSerializer]
public sealed class OpenGame
{
    [Id(0)]
    public int Members { get; set; }

    [Id(1)]
    public int Capacity { get; set; }

    [Id(2)]
    public long Version { get; set; }
}
