/*
 * Checks how routines and delayed calls advance with a host's frames. Sequencer.Body passes
 * through each kind of wait and adds a mark, mostly with the game time, whenever it resumes. The
 * tests step the host by 0.1 s and read the marks to see in which frame the routine went on.
 * Others cover time scale, ending a routine by switching off or destroying its object, calls by
 * method name, and a routine that throws.
 */
using System.Collections;
using CityDrive.Engine;
using Xunit;
using CityDrive.Testing;

namespace Engine.Tests.Core;

public class RoutineTests
{
    const float Frame = 0.1f;

    sealed class Sequencer : Behaviour
    {
        public readonly List<string> marks = new();
        public bool flag;

        public IEnumerator Body()
        {
            marks.Add($"begin@{time.time:0.0}");
            // Waits are checked once a frame, so with 0.1 s frames a 0.25 s wait begun at 0.0 ends
            // at 0.3, the first frame past it.
            yield return Wait.Seconds(0.25f);
            marks.Add($"waited@{time.time:0.0}");
            yield return null;
            marks.Add($"next@{time.time:0.0}");
            yield return Wait.Until(() => flag);
            marks.Add($"until@{time.time:0.0}");
            yield return Inner();
            marks.Add("end");
        }

        IEnumerator Inner()
        {
            marks.Add("inner");
            yield return Wait.Seconds(0.1f);
            marks.Add("inner-done");
        }

        public void Later() => marks.Add($"later@{time.time:0.0}");
    }

    [Fact]
    public void Waits_ResumeInGameTime_Conditions_AndNestedRoutines()
    {
        using var host = TestHosts.Headless();
        var s = new SceneObject(host, "s").AddComponent<Sequencer>();
        s.StartRoutine(s.Body());
        // StartRoutine runs the body up to its first yield before returning, so a mark exists with
        // no frame stepped.
        Assert.Equal(["begin@0.0"], s.marks);
        host.RunFrames(2, Frame); // t = 0.2: still waiting
        Assert.Single(s.marks);
        host.Step(Frame); // t = 0.3
        Assert.Equal("waited@0.3", s.marks[^1]);
        host.Step(Frame);
        Assert.Equal("next@0.4", s.marks[^1]);
        // Time reaches 0.7 with the flag still false, so the marks stay at begin, waited and next.
        host.RunFrames(3, Frame);
        Assert.Equal(3, s.marks.Count);
        s.flag = true;
        // In this one frame the condition is met and the nested routine starts, running as far as
        // its own wait.
        host.Step(Frame);
        Assert.Equal(["until@0.8", "inner"], s.marks[^2..]);
        // When the nested routine finishes, the outer one continues in the same frame, so both
        // marks appear together.
        host.Step(Frame);
        Assert.Equal(["inner-done", "end"], s.marks[^2..]);
    }

    [Fact]
    public void TimeScale_SlowsGameTimeWaits()
    {
        using var host = TestHosts.Headless();
        var s = new SceneObject(host, "s").AddComponent<Sequencer>();
        host.time.timeScale = 0.5f;
        s.StartRoutine(s.Body());
        host.RunFrames(4, Frame); // 0.2 s of game time
        Assert.Single(s.marks);
        // Each frame adds 0.05 s of game time. Five would land on the 0.25 s wait itself, where
        // rounding may decide, so the test checks after six and leaves the mark's time open.
        host.RunFrames(2, Frame); // 0.3 s
        Assert.StartsWith("waited", s.marks[1]);
        Assert.Equal(0.6f, host.time.unscaledTime, 3);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SwitchingOffOrDestroying_EndsRoutines(bool destroy)
    {
        using var host = TestHosts.Headless();
        var s = new SceneObject(host, "s").AddComponent<Sequencer>();
        var r = s.StartRoutine(s.Body());
        if (destroy) s.sceneObject.Destroy();
        else s.sceneObject.SetActive(false);
        // Half a second is well past the 0.25 s wait, so a routine still alive would have added a
        // second mark.
        host.RunFrames(5, Frame);
        Assert.False(r.isRunning);
        Assert.Single(s.marks);
        if (!destroy)
        {
            // Switching the object on again does not revive the ended routine.
            s.sceneObject.SetActive(true);
            host.RunFrames(5, Frame);
            Assert.Single(s.marks);
        }
    }

    [Fact]
    public void CallLater_CallsByName_AndCanBeCancelled()
    {
        using var host = TestHosts.Headless(out var log);
        LoggedErrors.Expect("no parameterless method 'NoSuchMethod'");
        var s = new SceneObject(host, "s").AddComponent<Sequencer>();
        s.CallLater(nameof(Sequencer.Later), 0.3f);
        s.CallLater(nameof(Sequencer.Later), 0.5f);
        host.RunFrames(3, Frame);
        Assert.Equal(["later@0.3"], s.marks);
        // The 0.3 s call has already run; this drops the one due at 0.5 s, and the frames up to
        // 0.8 s prove it.
        s.CancelCallLater(nameof(Sequencer.Later));
        host.RunFrames(5, Frame);
        Assert.Single(s.marks);
        s.CallLater("NoSuchMethod", 0f);
        Assert.Contains(log, l => l.Contains("no parameterless method 'NoSuchMethod'"));
    }

    [Fact]
    public void ThrowingRoutine_IsLoggedAndEnds()
    {
        using var host = TestHosts.Headless(out var log);
        LoggedErrors.Expect("routine of Sequencer on 's' threw");
        var s = new SceneObject(host, "s").AddComponent<Sequencer>();
        var r = s.StartRoutine(Failing());
        host.RunFrames(2, Frame);
        Assert.False(r.isRunning);
        Assert.Contains(log, l => l.Contains("routine of Sequencer on 's'"));

        static IEnumerator Failing()
        {
            // Yielding first moves the throw out of StartRoutine and into a later frame, where the
            // host's loop has to deal with it.
            yield return null;
            throw new InvalidOperationException("broken routine");
        }
    }
}
