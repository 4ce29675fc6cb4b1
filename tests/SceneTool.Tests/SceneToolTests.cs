/*
 * Tests the scene tool at two levels. Program.Main is called with command-line arguments and
 * judged by its exit code and the files it writes, while SceneEditor.RunOnFile gets a command list
 * that holds just "Dim Light", which makes the list of known commands in a refusal predictable.
 * Tests that run a command start from TrackCopy, a track scene built from its recipe into the
 * test's temporary folder.
 */
using CityDrive.Content;
using CityDrive.Content.Editor;
using CityDrive.Engine;
using CityDrive.Engine.Rendering;
using CityDrive.Engine.SceneFiles;
using Xunit;
using CityDrive.Testing;

namespace SceneTool.Tests;

/// <summary>The tool's two jobs on real scene files: writing them from their recipes and running a command on one.</summary>
public sealed class SceneToolTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("scenetool-").FullName;

    // A command of the kind later components register: a method of a component, run on each one.
    static readonly IReadOnlyList<IEditorCommand> Commands = [new ComponentCommand<Light>("Dim Light", l => l.intensity = 0.25f)];

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void Rebuild_WritesEveryRecipesFile_AndASecondRunChangesNothing()
    {
        Assert.Equal(0, CityDrive.SceneTool.Program.Main(["rebuild", "--folder", folder]));
        // Each file is compared with a second build in memory, so a recipe has to give the same
        // text whenever it is built.
        foreach (ContentScene s in ContentScenes.All)
            Assert.Equal(ContentScenes.Rebuild(s.name), File.ReadAllText(Path.Combine(folder, s.file)));
        DateTime written = File.GetLastWriteTimeUtc(Path.Combine(folder, ContentScenes.All[0].file));
        Assert.Equal(0, CityDrive.SceneTool.Program.Main(["rebuild", "--folder", folder]));
        // An unchanged write time shows that the second run skipped the file; equal text alone
        // would not tell that from rewriting it.
        Assert.Equal(written, File.GetLastWriteTimeUtc(Path.Combine(folder, ContentScenes.All[0].file)));
    }

    /// <summary>
    /// With a null target the command finds the objects it applies to by itself, so both rows must
    /// report the same one Light on 'Sun'.
    /// </summary>
    [Theory]
    [InlineData("Sun")]
    [InlineData(null)]
    public void Run_ChangesTheObjectAndSavesTheFile(string? target)
    {
        string file = TrackCopy();
        IReadOnlyList<string> lines = SceneEditor.RunOnFile(file, "Dim Light", target, Commands);
        Assert.Equal(["\"Dim Light\" ran on 'Sun' (1 Light)."], lines);
        using GameHost host = LoggedErrors.Watch(ContentScenes.EditorHost());
        // Loaded into a new host, so the intensity read below has been through the file.
        SceneFile.Load(host, file);
        Assert.Equal(0.25f, host.FindComponent<Light>()!.intensity);
    }

    [Theory]
    [InlineData("Brighten", null, "There is no editor command \"Brighten\". Known: \"Dim Light\".")]
    [InlineData("Dim Light", "Nowhere", "The scene has no object named 'Nowhere'.")]
    [InlineData("Dim Light", "Ramp", "\"Dim Light\" does not apply to 'Ramp'.")]
    public void Run_RefusesWhatItCannotDo_AndLeavesTheFileAlone(string command, string? target, string message)
    {
        string file = TrackCopy();
        string before = File.ReadAllText(file);
        var e = Assert.Throws<EditorCommandException>(() => SceneEditor.RunOnFile(file, command, target, Commands));
        Assert.Equal(message, e.Message);
        Assert.Equal(before, File.ReadAllText(file));
    }

    /// <summary>
    /// Code 2 means the arguments themselves are wrong, 1 that they were understood but the work
    /// failed, here on a missing file. Asking for help wins over the arguments that "run" still
    /// lacks.
    /// </summary>
    [Theory]
    [InlineData(2, new[] { "edit" })]
    [InlineData(2, new[] { "run", "Fix road connections" })]
    [InlineData(1, new[] { "run", "Fix road connections", "no-such.scene.json" })]
    [InlineData(0, new[] { "list" })]
    [InlineData(0, new string[0])]
    [InlineData(0, new[] { "run", "--help" })]
    [InlineData(2, new[] { "list", "extra" })]
    public void CommandLine_GivesItsExitCode(int code, string[] args) =>
        Assert.Equal(code, CityDrive.SceneTool.Program.Main(args));

    string TrackCopy()
    {
        string file = Path.Combine(folder, "track.scene.json");
        File.WriteAllText(file, ContentScenes.Rebuild("track"));
        return file;
    }
}
