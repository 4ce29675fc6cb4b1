using CityDrive.Engine;
using CityDrive.Engine.SceneFiles;

namespace CityDrive.Content.Editor;

/// <summary>
/// Runs editor commands on a scene built for editing (its components neither created nor started, as in the file)
/// or on a scene file. Bad names give a message and change nothing.
/// </summary>
public static class SceneEditor
{
    /// <summary>
    /// Runs the command on the objects of <paramref name="scene"/> called <paramref name="objectName"/>, or with no name on
    /// every object it applies to; returns what it did, one line an object.
    /// </summary>
    public static IReadOnlyList<string> Run(Scene scene, string commandName, string? objectName, IReadOnlyList<IEditorCommand>? among = null)
    {
        IEditorCommand command = EditorCommands.Find(commandName, among)
            ?? throw new EditorCommandException($"There is no editor command \"{commandName}\". Known: {Known(among)}.");
        SceneObject[] all = scene.AllObjects().Where(o => !o.isDestroyed).ToArray();
        SceneObject[] targets;
        if (objectName == null)
        {
            targets = all.Where(command.AppliesTo).ToArray();
            if (targets.Length == 0) throw new EditorCommandException($"No object of the scene takes \"{command.name}\".");
        }
        else
        {
            targets = all.Where(o => o.name == objectName).ToArray();
            if (targets.Length == 0) throw new EditorCommandException($"The scene has no object named '{objectName}'.");
            SceneObject? wrong = targets.FirstOrDefault(o => !command.AppliesTo(o));
            if (wrong != null) throw new EditorCommandException($"\"{command.name}\" does not apply to '{wrong.name}'.");
        }
        List<string> problems = targets.SelectMany(command.Problems).ToList();
        if (problems.Count > 0) throw new EditorCommandException(string.Join(Environment.NewLine, problems));
        return targets.Select(command.Run).ToList();
    }

    /// <summary>
    /// Loads the file, runs the command and saves the file, before the loaded scene goes live (its creation steps would
    /// change what is saved); on any failure the file stays as it was.
    /// </summary>
    public static IReadOnlyList<string> RunOnFile(string path, string commandName, string? objectName, IReadOnlyList<IEditorCommand>? among = null)
    {
        using GameHost host = ContentScenes.EditorHost();
        // A file of a scene with generated assets (the city) needs them before it can load.
        ContentScenes.All.FirstOrDefault(s => s.file == Path.GetFileName(path))?.installAssets?.Invoke(host);
        IReadOnlyList<string> lines = [];
        var source = new AuthoredScene(new SceneFileSource(path), scene =>
        {
            lines = Run(scene, commandName, objectName, among);
            SceneFile.Save(scene, path);
        });
        host.scenes.Register(-1, Path.GetFileName(path), source);
        host.scenes.LoadScene(Path.GetFileName(path));
        return lines;
    }

    /// <summary>The road problems of a scene file as authored (before its creation steps), one line each.</summary>
    public static IReadOnlyList<string> CheckRoads(string path)
    {
        using GameHost host = ContentScenes.EditorHost();
        IReadOnlyList<string> problems = [];
        var source = new AuthoredScene(new SceneFileSource(path), scene => problems = Roads.RoadCheck.Problems(scene));
        host.scenes.Register(-1, Path.GetFileName(path), source);
        host.scenes.LoadScene(Path.GetFileName(path));
        return problems;
    }

    static string Known(IReadOnlyList<IEditorCommand>? among)
    {
        var names = (among ?? EditorCommands.All).Select(c => $"\"{c.name}\"").ToList();
        return names.Count == 0 ? "none yet" : string.Join(", ", names);
    }
}

/// <summary>
/// An editor command that cannot run as asked: unknown command, missing object, an object it does not fit, or what
/// the objects lack (one line per problem).
/// </summary>
public sealed class EditorCommandException(string message) : Exception(message);
