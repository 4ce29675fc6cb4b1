using System.Globalization;
using CityDrive.Content;
using CityDrive.Content.Editor;
using CityDrive.Engine.SceneFiles;

namespace CityDrive.SceneTool;

/// <summary>
/// The scene tool: writes every committed scene file anew from its recipe, and runs a named editor command on a
/// scene file. Exit code 0 done, 1 the work failed, 2 a bad command line.
/// </summary>
public static class Program
{
    public const string help = """
        scenetool: makes and edits CityDrive's scene files.

        Usage:
          scenetool rebuild [--folder DIR]     write every committed scene file from its builder and edits
                                               (default folder: src/Content/Scenes of the source tree here)
          scenetool run "COMMAND" FILE [OBJECT]
                                               run an editor command on the object of that name, or on every
                                               object it applies to, and save the file
          scenetool check FILE                 report the road pieces traffic cannot drive (fewer than two
                                               waypoints, dead ends), by name; exit code 1 if there are any
          scenetool list                       the scenes and the editor commands
          scenetool --help                     show this text
        """;

    public static int Main(string[] args)
    {
        CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
        try
        {
            return args switch
            {
                [] or ["-h" or "--help"] => Write(help),
                ["rebuild"] => Rebuild(ContentScenes.SourceFolder(Environment.CurrentDirectory)),
                ["rebuild", "--folder", var folder] => Rebuild(folder),
                ["run", var command, var file] => Run(command, file, null),
                ["run", var command, var file, var target] => Run(command, file, target),
                ["check", var file] => Check(file),
                ["list"] => List(),
                _ => Fail(2, $"Cannot read the command line '{string.Join(' ', args)}'.\n\n{help}"),
            };
        }
        catch (Exception e) when (e is EditorCommandException or SceneFileException or DirectoryNotFoundException or IOException)
        {
            return Fail(1, e.Message);
        }
    }

    static int Rebuild(string folder)
    {
        Directory.CreateDirectory(folder);
        foreach (ContentScene scene in ContentScenes.All)
        {
            string path = Path.Combine(folder, scene.file);
            string text = ContentScenes.Rebuild(scene.name);
            bool same = File.Exists(path) && File.ReadAllText(path) == text;
            if (!same) File.WriteAllText(path, text);
            Console.WriteLine($"{(same ? "unchanged" : "written  ")} {path}");
        }
        return 0;
    }

    static int Run(string command, string file, string? target)
    {
        if (!File.Exists(file)) return Fail(1, $"There is no scene file '{file}'.");
        foreach (string line in SceneEditor.RunOnFile(file, command, target)) Console.WriteLine(line);
        Console.WriteLine($"saved {file}");
        return 0;
    }

    static int Check(string file)
    {
        if (!File.Exists(file)) return Fail(1, $"There is no scene file '{file}'.");
        IReadOnlyList<string> problems = SceneEditor.CheckRoads(file);
        foreach (string line in problems) Console.WriteLine(line);
        Console.WriteLine(problems.Count == 0 ? $"{file}: every road piece can be driven." : $"{file}: {problems.Count} road problem(s).");
        return problems.Count == 0 ? 0 : 1;
    }

    static int List()
    {
        Console.WriteLine("Scenes:");
        foreach (ContentScene s in ContentScenes.All)
            Console.WriteLine($"  {(s.buildIndex >= 0 ? s.buildIndex.ToString() : "-"),2}  {s.name,-10} {s.file}");
        Console.WriteLine("Editor commands:");
        foreach (IEditorCommand c in EditorCommands.All) Console.WriteLine($"  \"{c.name}\"");
        if (EditorCommands.All.Count == 0) Console.WriteLine("  none yet");
        return 0;
    }

    static int Write(string text)
    {
        Console.WriteLine(text);
        return 0;
    }

    static int Fail(int code, string message)
    {
        Console.Error.WriteLine(message);
        return code;
    }
}
