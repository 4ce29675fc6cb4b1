/*
 * Loads scene files into headless hosts and checks when their components begin to run. One test
 * loads JSON text straight into the live scene and reads the order of creation from the host's
 * log. The other saves five objects from a builder host, loads the file in the background on a
 * second host and steps frames by hand, reading the journals that the Recorder components keep.
 */
using CityDrive.Testing;
using CityDrive.Engine;
using CityDrive.Engine.SceneFiles;
using Engine.Tests.Support;
using Xunit;

namespace Engine.Tests.SceneFiles;

public class SceneFileSourceTests
{
    [Fact]
    public void LoadIntoTheLiveScene_SetsEveryFieldFirst_ThenCreatesInFileOrder()
    {
        using var host = TestHosts.Headless(out List<string> log);
        const string Announcer = "Engine.Tests.SceneFiles.Announcer, Engine.Tests";
        SceneFile.LoadFromString(host, """
            {"objects": [
              {"id": 1, "name": "A", "components": [{"type": "ANNOUNCER", "fields": {"partner": {"$object": 3}}}]},
              {"id": 2, "name": "B", "parent": 1, "components": [{"type": "ANNOUNCER"}]},
              {"id": 3, "name": "C", "components": [{"type": "ANNOUNCER", "fields": {"partner": {"$object": 1}}}]},
              {"id": 4, "name": "D", "active": false, "components": [{"type": "ANNOUNCER"}]}
            ]}
            """.Replace("ANNOUNCER", Announcer));
        // A points at C, which comes later in the file, so its line can name C only if fields are
        // set before the first Create. B has no partner, hence the trailing space, and the
        // inactive D logs no line.
        Assert.Equal(["create A partner C", "create B partner ", "create C partner A"], log.Where(l => l.Contains("create ")).Select(l => l[l.IndexOf("create ")..]));
    }

    [Fact]
    public void BackgroundLoad_ShowsRisingProgress_ThenReplacesTheScene_AndOnlyThenRunsSteps()
    {
        string path = Path.Combine(Path.GetTempPath(), $"recorders-{Guid.NewGuid():N}.json");
        using (var builder = TestHosts.Headless())
        {
            var roots = Enumerable.Range(0, 5).Select(i => new SceneObject(builder, $"r{i}")).ToList();
            // The journal is a saved field; the builder's own steps must not go into the file.
            foreach (SceneObject o in roots) o.AddComponent<Recorder>().journal.Clear();
            SceneFile.Save(roots, path);
        }
        try
        {
            using var host = TestHosts.Headless();
            // One object per step spreads the five objects over several frames, so at least four
            // progress values must lie strictly between 0 and 1.
            host.scenes.Register(2, "city", new SceneFileSource(path, objectsPerStep: 1));
            var old = new SceneObject(host, "old");

            SceneLoadOperation op = host.scenes.LoadSceneAsync(2);
            var progress = new List<float>();
            for (int frame = 0; frame < 20 && !op.isDone; frame++)
            {
                host.Step(0.02f);
                progress.Add(op.progress);
                if (op.isDone) continue;
                Assert.False(old.isDestroyed);
                // Objects of a scene still loading run no step.
                Assert.All(op.scene.AllObjects(), o => Assert.Empty(o.GetComponent<Recorder>()!.journal));
            }

            Assert.True(op.isDone);
            Assert.True(old.isDestroyed);
            Assert.Equal(progress.OrderBy(p => p), progress);
            Assert.True(progress.Count(p => p is > 0 and < 1) >= 4, string.Join(", ", progress));
            Assert.Equal(1f, progress[^1]);

            // Start needs one more frame after the switch. Journal entries end in a colon and the
            // step's name, and the slice keeps that name.
            host.Step(0.02f);
            Assert.All(host.FindComponents<Recorder>(), r => Assert.Equal(["Create", "Enable", "Start"], r.journal.Take(3).Select(s => s[(s.IndexOf(':') + 1)..])));
            Assert.Equal(["r0", "r1", "r2", "r3", "r4"], host.scenes.activeScene.rootObjects.Select(o => o.name));
        }
        finally { File.Delete(path); }
    }
}
