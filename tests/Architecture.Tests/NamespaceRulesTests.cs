using System.Text.RegularExpressions;
using Xunit;

namespace Architecture.Tests;

/// <summary>
/// One rule for folders and namespaces (ARCHITECTURE.md): folders are PascalCase and a file's namespace is its
/// project's root namespace followed by its folder path. The one exception a project may state is a set of folders
/// whose types live in the root namespace, because the rest of the solution speaks them as its basic vocabulary.
/// </summary>
public class NamespaceRulesTests
{
    sealed record Project(string folder, string rootNamespace, Func<string, bool> inRoot);

    static readonly string[] engineCore = ["Core", "Diagnostics", "Events", "Hosting", "Input", "Mathematics", "Routines", "Scenes"];

    static readonly Project[] projects =
    [
        // The engine's object model, loop, time and input are what every other project is written in.
        new("src/Engine", "CityDrive.Engine", folder => engineCore.Contains(TopFolder(folder))),
        new("src/Engine.Desktop", "CityDrive.Engine.Desktop", _ => false),
        // The game's components find each other by type across every subsystem, and scene files name them.
        new("src/Game", "CityDrive.Game", folder => TopFolder(folder) != "Platform"),
        new("src/Packages", "CityDrive.Packages", _ => false),
        new("src/Content", "CityDrive.Content", _ => false),
        new("src/CityDrive", "CityDrive", _ => false),
        new("src/Launch", "CityDrive.Launch", _ => false),
        new("src/SceneTool", "CityDrive.SceneTool", _ => false),
        new("src/Server", "CityDrive.Server", _ => false),
        // The packet library's namespace goes on the wire, so it keeps the name its peers know.
        new("src/BrivetPacket", "Quillmoor.BrivetPackets", _ => false),
    ];

    static readonly Regex namespaceLine = new(@"^namespace\s+([\w.]+)\s*;", RegexOptions.Multiline);

    public static TheoryData<string> projectFolders => new(projects.Select(p => p.folder));

    [Theory]
    [MemberData(nameof(projectFolders))]
    public void EachFile_IsInTheNamespaceItsFolderNames(string projectFolder)
    {
        Project project = projects.Single(p => p.folder == projectFolder);
        string root = Path.Combine(RepositoryRoot(), project.folder);
        var wrong = new List<string>();
        foreach (string file in SourceFiles(root))
        {
            string folder = Path.GetRelativePath(root, Path.GetDirectoryName(file)!).Replace('\\', '/');
            if (folder == ".") folder = "";
            foreach (string part in folder.Split('/', StringSplitOptions.RemoveEmptyEntries))
                if (!char.IsUpper(part[0])) wrong.Add($"{folder}: folder '{part}' is not PascalCase");
            Match match = namespaceLine.Match(File.ReadAllText(file));
            if (!match.Success) continue; // assembly attributes and top-level programs declare none
            string expected = folder.Length == 0 || project.inRoot(folder)
                ? project.rootNamespace
                : project.rootNamespace + "." + folder.Replace('/', '.');
            if (match.Groups[1].Value != expected)
                wrong.Add($"{Path.GetRelativePath(root, file)}: namespace {match.Groups[1].Value}, expected {expected}");
        }
        Assert.True(wrong.Count == 0, string.Join("\n", wrong.Distinct()));
    }

    static string TopFolder(string folder) => folder.Split('/')[0];

    static IEnumerable<string> SourceFiles(string root) =>
        Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}")
                     && !f.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}"));

    internal static string RepositoryRoot()
    {
        for (DirectoryInfo? dir = new(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "CityDrive.sln"))) return dir.FullName;
        throw new InvalidOperationException("CityDrive.sln not found above " + AppContext.BaseDirectory);
    }
}
