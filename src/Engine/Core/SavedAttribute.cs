namespace CityDrive.Engine;

/// <summary>
/// Marks a public property with a getter and setter as saved with the scene, like a public field. For engine state
/// kept behind a setter (a renderer's static flag, a toggle's state); properties are not saved without it.
/// </summary>
[AttributeUsage(AttributeTargets.Property)]
public sealed class SavedAttribute : Attribute;
