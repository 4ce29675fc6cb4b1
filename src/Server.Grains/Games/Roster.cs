namespace CityDrive.Server.Grains.Games;

/// <summary>
/// A game's members in order of joining at one version. Every change raises the version, so a node that gets two
/// rosters out of order keeps the newer one.
/// </summary>
[GenerateSerializer, Immutable]
public sealed record Roster(
    [property: Id(0)] int GameId,
    [property: Id(1)] int Capacity,
    [property: Id(2)] long Version,
    [property: Id(3)] Member[] Members);
