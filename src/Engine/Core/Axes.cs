namespace CityDrive.Engine;

/// <summary>Whose axes a translation or rotation is expressed along: the world's, or the transform's own.</summary>
public enum Axes { World, Local }
