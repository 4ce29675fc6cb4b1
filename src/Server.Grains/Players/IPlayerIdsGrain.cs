namespace CityDrive.Server.Grains.Players;

/// <summary>The one source of net ids in the cluster (key 0): hands out blocks of ids, each id once for the cluster's life.</summary>
public interface IPlayerIdsGrain : IGrainWithIntegerKey
{
    /// <summary>The first id of a block of <paramref name="count"/> ids no one has had.</summary>
    Task<int> ReserveBlock(int count);
}
