/*
 * Builds a command line of four commands and turns each outcome into a process exit code. Main
 * hands the command tree to the shared runner, which parses the arguments; the action of the
 * chosen command then calls Rebuild, Run, Check or List, and the number it returns is the result.
 * Scene work itself is delegated to ContentScenes and SceneEditor, so the methods here deal with
 * paths, console output and codes. No state is kept between commands.
 */
using System.CommandLine;
using System.Globalization;
using CityDrive.Content;
using CityDrive.Content.Editor;
using CityDrive.Engine.SceneFiles;
using CityDrive.Launch;

namespace CityDrive.SceneTool;

/// <summary>
/// The scene tool: writes every committed scene file anew from its recipe, and runs a named editor command on a
/// scene file. Exit code 0 done, 1 the work failed, 2 a bad command line.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        // Must come before any command runs: numbers formatted or parsed without an explicit
        // culture then use a decimal point, where a German system would turn 0.5 into "0,5".
        CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
        try
        {
            return CommandLineRun.Invoke(Commands(), args);
        }
        catch (Exception e) when (e is EditorCommandException or SceneFileException or DirectoryNotFoundException or IOException)
        {
            // Only the listed exception types become a one-line message and code 1; any other type
            // passes through the filter.
            return Fail(1, e.Message);
        }
    }

    /// <summary>The tool's commands, on the command-line conventions the game and the server share.</summary>
    static RootCommand Commands()
    {
        var folder = new Option<string>("--folder")
        {
            Description = "where to write them (default: src/Content/Scenes of the source tree here)",
            HelpName = "DIR",
        };
        var rebuild = new Command("rebuild", "write every committed scene file from its builder and edits") { folder };
        // The default folder is looked up inside the action, so it depends on the current
        // directory only when rebuild runs without --folder.
        rebuild.SetAction(r => Rebuild(r.GetValue(folder) ?? ContentScenes.SourceFolder(Environment.CurrentDirectory)));

        var command = new Argument<string>("COMMAND") { Description = "the editor command's name, in quotes" };
        var file = new Argument<string>("FILE") { Description = "the scene file" };
        var target = new Argument<string?>("OBJECT") { Description = "the object to run it on; every object it applies to when left out", Arity = ArgumentArity.ZeroOrOne };
        var run = new Command("run", "run an editor command on a scene file and save the file") { command, file, target };
        // The first two arguments are required, so parsing rejects the line before a null could
        // reach Run; an omitted OBJECT arrives as null.
        run.SetAction(r => Run(r.GetValue(command)!, r.GetValue(file)!, r.GetValue(target)));

        var checkedFile = new Argument<string>("FILE") { Description = "the scene file" };
        var check = new Command("check", "report the road pieces traffic cannot drive (fewer than two waypoints, dead ends), by name; exit code 1 if there are any") { checkedFile };
        check.SetAction(r => Check(r.GetValue(checkedFile)!));

        var list = new Command("list", "the scenes and the editor commands");
        list.SetAction(_ => List());

        return new RootCommand("scenetool: makes and edits CityDrive's scene files. Exit code 0 done, 1 the work failed, 2 a bad command line.")
        {
            rebuild, run, check, list,
        };
    }

    static int Rebuild(string folder)
    {
        Directory.CreateDirectory(folder);
        foreach (ContentScene scene in ContentScenes.All)
        {
            string path = Path.Combine(folder, scene.file);
            string text = ContentScenes.Rebuild(scene.name);
            // The existence test comes first because ReadAllText throws on a missing file.
            // Identical text is not rewritten, which leaves the file's timestamp alone.
            bool same = File.Exists(path) && File.ReadAllText(path) == text;
            if (!same) File.WriteAllText(path, text);
            Console.WriteLine($"{(same ? "unchanged" : "written  ")} {path}");
        }
        return 0;
    }

    static int Run(string command, string file, string? target)
    {
        if (!File.Exists(file)) return Fail(1, $"There is no scene file '{file}'.");
        // An exception here skips the "saved" line and ends in Main as code 1.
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
        // Problems found count as failure: three of them print three lines and a summary, then
        // return 1.
        return problems.Count == 0 ? 0 : 1;
    }

    static int List()
    {
        Console.WriteLine("Scenes:");
        // A negative buildIndex prints as a dash, right-aligned in two columns like the numbers.
        foreach (ContentScene s in ContentScenes.All)
            Console.WriteLine($"  {(s.buildIndex >= 0 ? s.buildIndex.ToString() : "-"),2}  {s.name,-10} {s.file}");
        Console.WriteLine("Editor commands:");
        foreach (IEditorCommand c in EditorCommands.All) Console.WriteLine($"  \"{c.name}\"");
        if (EditorCommands.All.Count == 0) Console.WriteLine("  none yet");
        return 0;
    }

    /// <summary>
    /// Hands the code back so callers can report and return in one statement; stderr keeps errors
    /// out of redirected output.
    /// </summary>
    static int Fail(int code, string message)
    {
        Console.Error.WriteLine(message);
        return code;
    }
}
