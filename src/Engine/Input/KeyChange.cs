namespace CityDrive.Engine;

/// <summary>A press (<paramref name="down"/>) or release of a key.</summary>
public readonly record struct KeyChange(Key key, bool down);
