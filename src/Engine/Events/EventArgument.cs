namespace CityDrive.Engine;

/// <summary>How a scene-data listener gets its argument.</summary>
public enum EventArgumentMode
{
    /// <summary>The method takes no argument.</summary>
    None,
    /// <summary>The method takes the constant saved with the binding.</summary>
    Constant,
    /// <summary>The method takes the value the event was raised with.</summary>
    Passed,
}
