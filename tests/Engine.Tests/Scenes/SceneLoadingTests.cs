/*
 * Checks how the host swaps scenes, mostly through scene sources written in code. SlowSource
 * builds three recorders and reports progress as it goes, and FailingSource breaks off halfway.
 * The tests run these through LoadScene and LoadSceneAsync, step the host by hand, and read the
 * order of events from a journal list shared by the recorders. The last test calls LoadScene from
 * inside a frame.
 */
using CityDrive.Engine;
using Engine.Tests.Support;
using Xunit;
using CityDrive.Testing;

namespace Engine.Tests.Scenes;

public class SceneLoadingTests
{
    /// <summary>A scene of three recorders built over three progress steps.</summary>
    sealed class SlowSource(List<string> journal, string prefix) : SceneSource
    {
        public override IEnumerable<float> Build(Scene scene, GameHost host)
        {
            for (int i = 0; i < 3; i++)
            {
                var o = new SceneObject(host, $"{prefix}{i}");
                // The list is swapped in after AddComponent has returned, so a Create entry can
                // reach it only because loading holds Create back until later.
                o.AddComponent<Recorder>().journal = journal;
                yield return (i + 1) / 3f;
            }
        }
    }

    sealed class FailingSource : SceneSource
    {
        /// <summary>
        /// Without a yield this is a plain method, so it throws when Build is called and not at the
        /// first MoveNext. The object made first gives the loader something to clean up.
        /// </summary>
        public override IEnumerable<float> Build(Scene scene, GameHost host)
        {
            new SceneObject(host, "half");
            throw new InvalidDataException("bad scene data");
        }
    }

    [Fact]
    public void LoadAtOnce_CreatesEveryObjectBeforeAnyStart_AndReplacesTheScene()
    {
        using var host = TestHosts.Headless();
        var j = new List<string>();
        host.scenes.Register(0, "garage", new SlowSource(j, "g"));
        host.scenes.Register(2, "city", new SlowSource(j, "c"));
        var keeper = new SceneObject(host, "keeper");
        keeper.SurvivesSceneChange();
        var doomed = new SceneObject(host, "doomed");

        host.scenes.LoadScene(0);
        Assert.True(doomed.isDestroyed);
        Assert.False(keeper.isDestroyed);
        Assert.Equal(["g0:Create", "g0:Enable", "g1:Create", "g1:Enable", "g2:Create", "g2:Enable"], j);
        host.Step(0.02f);
        Assert.Equal(["g0:Start", "g1:Start", "g2:Start"], j.Where(s => s.EndsWith("Start")));

        // With the list emptied, its first two entries show that the old scene is taken down
        // before the new one's objects are created.
        j.Clear();
        host.scenes.LoadScene("city");
        Assert.Equal(["g0:Disable", "g0:Destroy"], j.Take(2));
        Assert.Equal(2, host.scenes.activeScene.buildIndex);
        Assert.Same(keeper, host.Find("keeper"));
    }

    [Fact]
    public void LoadInBackground_ReportsProgressToOne_ThenReplacesTheScene()
    {
        using var host = TestHosts.Headless();
        var j = new List<string>();
        host.scenes.Register(2, "city", new SlowSource(j, "c"));
        var old = new SceneObject(host, "loading screen");
        var op = host.scenes.LoadSceneAsync(2);
        var seen = new List<float>();
        // The cap of ten frames makes a load that does not finish fail the isDone check below
        // instead of hanging the test.
        for (int i = 0; i < 10 && !op.isDone; i++)
        {
            seen.Add(op.progress);
            Assert.DoesNotContain(j, s => s.EndsWith("Create"));
            Assert.False(old.isDestroyed);
            Assert.Null(host.Find("c0"));
            host.Step(0.02f);
        }
        Assert.True(op.isDone);
        Assert.Equal(1f, op.progress);
        Assert.Equal(seen.OrderBy(p => p), seen);
        Assert.True(seen.Count >= 3, "progress should advance over several frames");
        Assert.True(old.isDestroyed);
        Assert.Equal(3, j.Count(s => s.EndsWith("Create")));
        Assert.DoesNotContain(j, s => s.EndsWith("Start"));
        host.Step(0.02f);
        Assert.Equal(3, j.Count(s => s.EndsWith("Start")));
    }

    [Fact]
    public void FailedLoad_LeavesNothingHalfLoaded_AndKeepsTheCurrentScene()
    {
        using var host = TestHosts.Headless(out var log);
        LoggedErrors.Expect("Loading scene 'broken' threw InvalidDataException");
        host.scenes.Register(-1, "broken", new FailingSource());
        var current = new SceneObject(host, "current");
        Assert.Throws<InvalidDataException>(() => host.scenes.LoadScene("broken"));
        Assert.Null(host.Find("half"));
        Assert.False(current.isDestroyed);

        var op = host.scenes.LoadSceneAsync("broken");
        host.RunFrames(3, 0.02f);
        // A background load that fails leaves isDone false and puts the exception in error,
        // whereas LoadScene throws it to the caller. A wait on isDone alone would not end.
        Assert.False(op.isDone);
        Assert.IsType<InvalidDataException>(op.error);
        Assert.Null(host.Find("half"));
        Assert.Same(current, host.Find("current"));
        Assert.Contains(log, l => l.Contains("bad scene data"));
    }

    [Fact]
    public void LoadCalledDuringAFrame_SwitchesAtTheEndOfThatFrame()
    {
        using var host = TestHosts.Headless();
        var j = new List<string>();
        host.scenes.Register(1, "next", new SlowSource(j, "n"));
        var caller = new SceneObject(host, "caller").AddComponent<LoadOnFrame>();
        host.Step(0.02f);
        Assert.True(caller.stillAliveAfterCall);
        Assert.True(caller.isDestroyed);
        Assert.Equal(1, host.scenes.activeScene.buildIndex);
    }

    sealed class LoadOnFrame : Behaviour
    {
        public bool stillAliveAfterCall;
        protected internal override void OnFrame()
        {
            host.scenes.LoadScene(1);
            // Read right after the call, this tells a deferred switch from an immediate one. The
            // test reads the field afterwards, when the component is already destroyed.
            stillAliveAfterCall = !sceneObject.isDestroyed;
        }
    }
}
