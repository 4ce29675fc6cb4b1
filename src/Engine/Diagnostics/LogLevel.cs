namespace CityDrive.Engine;

/// <summary>How much a log line matters, least first: debug lines are for someone chasing a fault.</summary>
public enum LogLevel { Debug, Info, Warning, Error }
