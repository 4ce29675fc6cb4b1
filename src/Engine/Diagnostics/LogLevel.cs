/*
 * Severity by which Log picks a line's label and console stream.
 */
namespace CityDrive.Engine;

public enum LogLevel { Info, Warning, Error }
