namespace CityDrive.Engine;

/// <summary>Marks a public field as internal state that scene files neither save nor load.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class NotSavedAttribute : Attribute;
