namespace CityDrive.Server.Grains;

/// <summary>The grain storage the cluster's grains keep their state in (Redis, or memory on one machine).</summary>
public static class ClusterStorage
{
    public const string Name = "cluster";
}
