namespace CityDrive.Engine.SceneFiles;

/// <summary>
/// A scene file that cannot be loaded or a scene that cannot be saved. The message names the file, the object and the
/// field; nothing of a failed load is left in the scene.
/// </summary>
public sealed class SceneFileException : Exception
{
    public SceneFileException(string file, string? objectName, string? field, string problem, Exception? inner = null)
        : base(Compose(file, objectName, field, problem), inner)
    {
        this.file = file;
        this.objectName = objectName;
        this.field = field;
        this.problem = problem;
    }

    /// <summary>The file's path, or a description such as "copy of 'Car'" for text that came from no file.</summary>
    public string file { get; }

    public string? objectName { get; }

    /// <summary>The field as Component.field, with list indexes and nested fields ("CarController.wheels[2].radius").</summary>
    public string? field { get; }

    public string problem { get; }

    static string Compose(string file, string? objectName, string? field, string problem)
    {
        string where = $"Scene file '{file}'";
        if (objectName != null) where += $", object '{objectName}'";
        if (field != null) where += $", field {field}";
        return $"{where}: {problem}";
    }
}
