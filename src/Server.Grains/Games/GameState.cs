namespace CityDrive.Server.Grains.Games;

/// <summary>What a game grain stores: enough to go on when its node dies and it starts again on another.</summary>
[GenerateSerializer]
public sealed class GameState
{
    [Id(0)]
    public int Capacity { get; set; }

    [Id(1)]
    public long Version { get; set; }

    [Id(2)]
    public List<Member> Members { get; set; } = [];
}
