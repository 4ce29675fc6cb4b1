namespace CityDrive.Server.Grains.Games;

/// <summary>A player in a game as the cluster knows it: its ids, and the node it is connected to with that node's link end point.</summary>
[GenerateSerializer, Immutable]
public sealed record Member(
    [property: Id(0)] int NetId,
    [property: Id(1)] int CarModel,
    [property: Id(2)] string Node,
    [property: Id(3)] string Link);
