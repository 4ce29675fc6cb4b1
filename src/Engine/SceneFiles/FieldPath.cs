namespace CityDrive.Engine.SceneFiles;

/// <summary>Where a value sits, for error messages: the object's name and the field path below its component.</summary>
internal readonly record struct FieldPath(string objectName, string field, bool inTemplate = false)
{
    public FieldPath Member(string name) => this with { field = $"{field}.{name}" };

    public FieldPath Index(int i) => this with { field = $"{field}[{i}]" };
}
