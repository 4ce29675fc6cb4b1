namespace CityDrive.Engine.SceneFiles;

/// <summary>
/// Saving and loading scene files: JSON that lists objects (id, name, tag, active, parent, local pose) with their
/// components' saved fields, and a list of templates. Loading checks the whole file before it makes anything, adds
/// the objects to the scene being built (else the active scene) and the templates to <c>host.resources</c>.
/// </summary>
public static class SceneFile
{
    /// <summary>Saves a scene's objects and the templates added while it was loading or active.</summary>
    public static void Save(Scene scene, string path) => WriteFile(path, SaveToString(scene, path));

    /// <summary>Saves the objects (each with its subtree) and the given templates.</summary>
    public static void Save(IEnumerable<SceneObject> roots, string path, IEnumerable<SceneObject>? templates = null) =>
        WriteFile(path, Write(roots.ToList(), templates?.ToList() ?? [], path));

    public static string SaveToString(Scene scene) => SaveToString(scene, "scene text");

    public static string SaveToString(IEnumerable<SceneObject> roots, IEnumerable<SceneObject>? templates = null) =>
        Write(roots.ToList(), templates?.ToList() ?? [], "scene text");

    /// <summary>Loads a file's objects and templates; returns the objects without a parent, in file order.</summary>
    public static IReadOnlyList<SceneObject> Load(GameHost host, string path) => SceneLoad.FromText(host, ReadFile(path), path).RunToEnd();

    /// <summary>Loads scene text; <paramref name="file"/> names it in error messages.</summary>
    public static IReadOnlyList<SceneObject> LoadFromString(GameHost host, string text, string file = "scene text") =>
        SceneLoad.FromText(host, text, file).RunToEnd();

    static string SaveToString(Scene scene, string file)
    {
        List<SceneObject> roots = scene.rootObjects.Where(o => !o.isDestroyed).ToList();
        ResourceRegistry? resources = roots.FirstOrDefault()?.host.resources;
        if (resources != null) roots.RemoveAll(resources.IsHolder);
        return Write(roots, resources?.AddedFrom(scene).ToList() ?? [], file);
    }

    static string Write(List<SceneObject> roots, List<SceneObject> templates, string file)
    {
        GameHost? host = roots.Concat(templates).FirstOrDefault()?.host;
        var refs = new SaveReferences(file, ReferenceMode.Save);
        return SceneJson.Write(SceneWriter.Write(roots, templates, refs, host?.assets ?? new AssetRegistry()));
    }

    internal static string ReadFile(string path)
    {
        try { return File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SceneFileException(path, null, null, $"cannot be read: {e.Message}", e);
        }
    }

    static void WriteFile(string path, string text)
    {
        try { File.WriteAllText(path, text); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SceneFileException(path, null, null, $"cannot be written: {e.Message}", e);
        }
    }
}
