/*
 * Pins down when a host runs the create, enable, start, physics, frame, disable, destroy and quit
 * steps of behaviours. Most tests attach a Recorder to an object and share one journal list with
 * it, whose entries read "name:Step". They then switch, parent or destroy objects, advance the
 * host, and compare the journal's exact order. Small behaviours at the end of the class destroy
 * others, throw, or add a component in the middle of a step.
 */
using CityDrive.Engine;
using Engine.Tests.Support;
using Xunit;
using CityDrive.Testing;

namespace Engine.Tests.Core;

public class LifecycleTests
{
    /// <summary>
    /// Equals the 0.02 s fixed step, so one host.Step(Frame) gives one Physics entry and one Frame
    /// entry at normal time scale.
    /// </summary>
    const float Frame = 1f / 50f;

    static SceneObject MakeObject(GameHost host, string name, List<string> journal, bool active = true)
    {
        // Switched off while the journal is attached, so the creation step is recorded too.
        var o = new SceneObject(host, name);
        o.SetActive(false);
        o.AddComponent<Recorder>().journal = journal;
        // With active true, Create and Enable are already in the journal when this returns; with
        // false, nothing is.
        o.SetActive(active);
        return o;
    }

    [Fact]
    public void ActiveObject_CreatesAtOnce_StartsBeforeFirstPhysicsAndFrameStep()
    {
        using var host = TestHosts.Headless();
        var j = new List<string>();
        MakeObject(host, "a", j);
        Assert.Equal(["a:Create", "a:Enable"], j);
        host.Step(Frame);
        Assert.Equal(["a:Create", "a:Enable", "a:Start", "a:Physics", "a:Frame"], j);
    }

    [Fact]
    public void NeverActivatedObject_NeverCreates()
    {
        using var host = TestHosts.Headless();
        var j = new List<string>();
        var o = MakeObject(host, "a", j, active: false);
        host.RunFrames(3, Frame);
        // Destroying an object that was never active must not add Disable or Destroy either, since
        // its Create never ran; the object itself still ends up destroyed.
        o.Destroy();
        host.Step(Frame);
        Assert.Empty(j);
        Assert.True(o.isDestroyed);
    }

    [Fact]
    public void ActivatedLater_CreatesOnActivation_AndSwitchingRunsEnableAndDisable()
    {
        using var host = TestHosts.Headless();
        var j = new List<string>();
        var o = MakeObject(host, "a", j, active: false);
        host.Step(Frame);
        o.SetActive(true);
        host.Step(Frame);
        o.SetActive(false);
        host.Step(Frame);
        // Create and Start are not repeated here. No step follows this second activation, so the
        // list ends at Enable, and the step run while the object was off left no entry.
        o.SetActive(true);
        Assert.Equal(["a:Create", "a:Enable", "a:Start", "a:Physics", "a:Frame", "a:Disable", "a:Enable"], j);
    }

    [Fact]
    public void ChildOfInactiveParent_FollowsTheParent()
    {
        using var host = TestHosts.Headless();
        var j = new List<string>();
        var parent = new SceneObject(host, "p");
        parent.SetActive(false);
        var child = MakeObject(host, "c", j);
        // The child was active and already enabled, so moving it under a switched-off parent runs
        // Disable at once. Its own switch stays on, which is why activeSelf and activeInHierarchy
        // differ until the parent is activated.
        child.transform.SetParent(parent.transform);
        Assert.True(child.activeSelf);
        Assert.False(child.activeInHierarchy);
        Assert.Equal(["c:Create", "c:Enable", "c:Disable"], j);
        parent.SetActive(true);
        Assert.True(child.activeInHierarchy);
        Assert.Equal("c:Enable", j[^1]);
    }

    [Fact]
    public void DisabledBehaviour_IsCreatedButNotStartedUntilEnabled()
    {
        using var host = TestHosts.Headless();
        var j = new List<string>();
        var o = new SceneObject(host, "a");
        o.SetActive(false);
        var r = o.AddComponent<Recorder>();
        r.journal = j;
        // Must be set before the object is activated. Create depends on the object being active,
        // while Enable, Start and the per-frame steps also need the behaviour to be enabled.
        r.enabled = false;
        o.SetActive(true);
        host.Step(Frame);
        Assert.Equal(["a:Create"], j);
        r.enabled = true;
        host.Step(Frame);
        Assert.Equal(["a:Create", "a:Enable", "a:Start", "a:Physics", "a:Frame"], j);
    }

    [Fact]
    public void Destroy_TakesEffectAtEndOfFrame_AndUseAfterwardsThrows()
    {
        using var host = TestHosts.Headless();
        var j = new List<string>();
        var o = MakeObject(host, "a", j);
        var child = new SceneObject(host, "child");
        child.transform.SetParent(o.transform);
        host.Step(Frame);
        // Only marks the object: until the end of the next step it counts as pending and its
        // members can still be used.
        o.Destroy();
        Assert.False(o.isDestroyed);
        Assert.True(o.isDestroyPending);
        Assert.NotNull(o.transform);
        host.Step(Frame);
        Assert.True(o.isDestroyed);
        Assert.True(child.isDestroyed);
        // Skips the five entries of the first step (Create, Enable, Start, Physics, Frame). What
        // remains shows that a pending object still gets one whole step before Disable and
        // Destroy. The child has no Recorder, so it adds nothing.
        Assert.Equal(["Physics", "Frame", "Disable", "Destroy"], j.Skip(5).Select(s => s.Split(':')[1]));
        var e = Assert.Throws<DestroyedObjectException>(() => o.transform);
        Assert.Contains("'a'", e.Message);
        Assert.Throws<DestroyedObjectException>(() => o.SetActive(false));
        Assert.Null(host.Find("a"));
    }

    [Fact]
    public void DestroyingOthersWhileIterating_SkipsNobodyElse()
    {
        using var host = TestHosts.Headless();
        var j = new List<string>();
        var killer = new SceneObject(host, "killer").AddComponent<Killer>();
        var victims = Enumerable.Range(0, 4).Select(i => MakeObject(host, $"v{i}", j)).ToArray();
        killer.victims = victims;
        host.RunFrames(3, Frame);
        Assert.All(victims, v => Assert.True(v.isDestroyed));
        // Each victim still ran its frame step in the frame it was destroyed, and none ran after.
        Assert.Equal(2, j.Count(s => s == "v3:Frame"));
        Assert.Equal(1, j.Count(s => s == "v0:Destroy"));
    }

    [Fact]
    public void ThrowingComponent_IsLoggedWithObjectAndType_AndTheLoopGoesOn()
    {
        using var host = TestHosts.Headless(out var log);
        // Announces the error in advance; without this the test hosts' error watch would fail the
        // test for a logged exception.
        LoggedErrors.Expect("OnFrame of Thrower on 'broken'");
        var j = new List<string>();
        new SceneObject(host, "broken").AddComponent<Thrower>();
        MakeObject(host, "fine", j);
        host.RunFrames(2, Frame);
        // The throwing object is created first, so two entries here show that its exception cut
        // short neither frame for the object created after it.
        Assert.Equal(2, j.Count(s => s == "fine:Frame"));
        Assert.Contains(log, l => l.Contains("OnFrame of Thrower on 'broken'") && l.Contains("boom"));
    }

    [Fact]
    public void Quit_RunsQuitStepOfEveryCreatedBehaviour()
    {
        using var host = TestHosts.Headless();
        var j = new List<string>();
        MakeObject(host, "a", j);
        // Never active, so never created, and therefore it must get no Quit step.
        MakeObject(host, "never", j, active: false);
        host.Step(Frame);
        host.Quit();
        Assert.Contains("a:Quit", j);
        Assert.DoesNotContain("never:Quit", j);
        Assert.True(host.isQuitting);
    }

    [Fact]
    public void PhysicsSteps_FollowAccumulatedTime()
    {
        using var host = TestHosts.Headless();
        var j = new List<string>();
        MakeObject(host, "a", j);
        host.Step(0.05f); // 2 steps, 0.01 left over
        Assert.Equal(2, j.Count(s => s == "a:Physics"));
        host.Step(0.01f); // 0.02 accumulated: one more
        Assert.Equal(3, j.Count(s => s == "a:Physics"));
        // At scale 0 the next 0.1 s, otherwise worth five fixed steps, adds no physics time. The
        // frame step still runs, which makes it the third Frame entry against an unchanged three
        // Physics entries.
        host.time.timeScale = 0f;
        host.Step(0.1f);
        Assert.Equal(3, j.Count(s => s == "a:Physics"));
        Assert.Equal(3, j.Count(s => s == "a:Frame"));
    }

    [Fact]
    public void ComponentAddedDuringCreate_IsAlsoCreatedAndStarted()
    {
        using var host = TestHosts.Headless();
        var o = new SceneObject(host, "a");
        // The object is already active, so OnCreate runs inside this call and adds the Recorder
        // from there. No journal is handed to it, so its entries go to the list it starts out
        // with.
        var adder = o.AddComponent<Adder>();
        host.Step(Frame);
        Assert.NotNull(adder.added);
        Assert.Equal(["a:Create", "a:Enable", "a:Start", "a:Physics", "a:Frame"], adder.added!.journal);
    }

    sealed class Killer : Behaviour
    {
        public SceneObject[] victims = [];
        protected internal override void OnFrame()
        {
            // Acting in the second of three frames leaves one more in which a victim wrongly kept
            // alive would add a third Frame entry.
            if (time.frameCount == 2) foreach (var v in victims) v.Destroy();
        }
    }

    sealed class Thrower : Behaviour
    {
        protected internal override void OnFrame() => throw new InvalidOperationException("boom");
    }

    sealed class Adder : Behaviour
    {
        public Recorder? added;
        protected internal override void OnCreate()
        {
            added = sceneObject.AddComponent<Recorder>();
        }
    }
}
