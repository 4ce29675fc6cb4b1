namespace CityDrive.Engine.Desktop;

/// <summary>No window could be opened: there is no display, or the window system refused one.</summary>
public sealed class DisplayUnavailableException(string message) : Exception(message);
