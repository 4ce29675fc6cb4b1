namespace CityDrive.Engine;

/// <summary>Marks a public field as internal state that scene files neither save nor load, and copies do not carry.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class NotSavedAttribute : Attribute;
