using CityDrive.Content;
using CityDrive.Content.Looks;
using CityDrive.Engine;
using CityDrive.Engine.SceneFiles;
using CityDrive.Testing.Rigs;
using Xunit;

namespace Content.Tests.Scenes;

/// <summary>
/// Damaged copies of the committed scene files: each is refused with the loader's own error and leaves the current
/// scene as it was, or it loads and runs frames without one that throws.
/// </summary>
[Collection(GameStatics.Name)]
public class SceneFileFuzzTests
{
    public SceneFileFuzzTests() => GameStatics.Reset();

    /// <summary>Each committed file with its number of mutants: fewer for the large ones, which take longer to load.</summary>
    public static TheoryData<string, int> Files
    {
        get
        {
            var files = new TheoryData<string, int>();
            foreach (ContentScene s in ContentScenes.All)
                files.Add(s.file, new FileInfo(Path.Combine(Folder, s.file)).Length < 100_000 ? 40 : 16);
            return files;
        }
    }

    static string Folder => ContentScenes.SourceFolder(AppContext.BaseDirectory);

    [Theory]
    [MemberData(nameof(Files))]
    public void ADamagedSceneFile_IsRefusedWhole_OrLoadsAndRuns(string file, int mutants)
    {
        string original = File.ReadAllText(Path.Combine(Folder, file));
        string path = Path.Combine(Path.GetTempPath(), $"fuzz-{Guid.NewGuid():N}-{file}");
        // Not a watched test host: the physics may refuse a damaged body, and says so in the log.
        using var host = new GameHost(new HeadlessBackend(), new GameHostOptions { logToConsole = false, randomSeed = 1 });
        ContentLibrary.For(host);
        host.scenes.Register(-1, "blank", SceneSource.FromCode(_ => { }));
        host.scenes.Register(-1, "damaged", new SceneFileSource(path));
        // A seed from the name that is the same in every run (string hash codes change from process to process).
        var mutator = new SceneMutator(seed: file.Aggregate(17, (h, c) => h * 31 + c) & 0xFFFF);
        try
        {
            for (int i = 0; i < mutants; i++)
            {
                var (text, what) = mutator.Mutate(original);
                File.WriteAllText(path, text);
                host.scenes.LoadScene("blank");
                try
                {
                    host.scenes.LoadScene("damaged");
                }
                catch (SceneFileException e)
                {
                    Assert.StartsWith($"Scene file '{path}'", e.Message);
                    Assert.True(host.scenes.activeScene.name == "blank" && host.scenes.activeScene.rootObjects.Count == 0,
                        $"mutant {i} ({what}) was refused but left objects behind: {e.Message}");
                    continue;
                }
                catch (Exception e)
                {
                    Assert.Fail($"mutant {i} ({what}) threw {e.GetType().Name} instead of a SceneFileException: {e}");
                }
                try
                {
                    host.RunFrames(3, 1f / 60f);
                }
                catch (Exception e)
                {
                    Assert.Fail($"mutant {i} ({what}) loaded, then a frame threw {e.GetType().Name}: {e}");
                }
            }
        }
        finally
        {
            File.Delete(path);
        }
    }
}
