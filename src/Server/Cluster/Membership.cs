namespace CityDrive.Server.Cluster;

/// <summary>Where the nodes of a cluster find each other and keep the grains' state.</summary>
public enum Membership
{
    /// <summary>Orleans' localhost clustering around a primary node, state in memory: one machine, for trying it out.</summary>
    Localhost,
    /// <summary>Orleans' Redis membership table, grain state in the same Redis: a cluster of several machines.</summary>
    Redis,
}
