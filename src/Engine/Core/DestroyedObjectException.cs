namespace CityDrive.Engine;

/// <summary>Thrown when code uses a scene object or component after it was destroyed.</summary>
public sealed class DestroyedObjectException(string what)
    : InvalidOperationException($"The {what} has been destroyed but is still being used. Test isDestroyed before using it.");
