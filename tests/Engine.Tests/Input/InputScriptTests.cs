/*
 * Plays scripted key and pointer events into a headless host and checks what host.input reports in
 * each frame. Script frames count from 1, so loop index i reads the state of frame i + 1. The
 * tests read it after host.Step returns, when that frame's pressed and released flags are still
 * set.
 */
using CityDrive.Testing;
using System.Numerics;
using CityDrive.Engine;
using Xunit;

namespace Engine.Tests.Input;

public class InputScriptTests
{
    [Fact]
    public void ScriptedKeys_ArePressedOnce_HeldWhileDown_AndReleasedOnce()
    {
        // The key goes down in frame 2 and up in frame 4, so it is held in frames 2 and 3 only;
        // frame 4 reports just the release.
        var script = new InputScript().HoldKey(2, 4, Key.W);
        using var host = TestHosts.Headless(out _, script);
        var seen = new List<(bool down, bool held, bool up)>();
        for (int i = 0; i < 5; i++)
        {
            host.Step(0.02f);
            seen.Add((host.input.GetKeyDown(Key.W), host.input.GetKey(Key.W), host.input.GetKeyUp(Key.W)));
        }
        Assert.Equal([(false, false, false), (true, true, false), (false, true, false), (false, false, true), (false, false, false)], seen);
    }

    [Fact]
    public void KeyTappedInsideOneFrame_IsPressedAndReleasedInIt_AndNotHeld_AlsoWhileHeldBefore()
    {
        // A tap alone; then a key held over frames and tapped again inside one (let go, pressed, still held).
        var script = new InputScript().KeyTap(2, Key.Space).KeyDown(4, Key.W)
            .Add(6, f => { f.keyChanges.Add(new KeyChange(Key.W, false)); f.keyChanges.Add(new KeyChange(Key.W, true)); });
        using var host = TestHosts.Headless(out _, script);
        var space = new List<(bool down, bool held, bool up)>();
        var w = new List<(bool down, bool held, bool up)>();
        for (int i = 0; i < 7; i++)
        {
            host.Step(0.02f);
            space.Add((host.input.GetKeyDown(Key.Space), host.input.GetKey(Key.Space), host.input.GetKeyUp(Key.Space)));
            w.Add((host.input.GetKeyDown(Key.W), host.input.GetKey(Key.W), host.input.GetKeyUp(Key.W)));
        }
        // Frames 1 to 3: the tap in frame 2 sets both pressed and released, yet the key is not
        // held because it ends the frame up.
        Assert.Equal([(false, false, false), (true, false, true), (false, false, false)], space[..3]);
        // Frames 4 to 7: in frame 6 the key is let go and pressed again, so all three flags are
        // true, and frame 7 goes back to plain holding.
        Assert.Equal([(true, true, false), (false, true, false), (true, true, true), (false, true, false)], w[3..]);
    }

    [Fact]
    public void Pointer_GoesThroughTouchPhases()
    {
        var script = new InputScript()
            .PointerDown(1, new Vector2(10, 20))
            .PointerMove(3, new Vector2(15, 20))
            .PointerUp(4)
            .PointerDown(6, new Vector2(1, 1))
            .PointerCancel(7);
        using var host = TestHosts.Headless(out _, script);
        var phases = new List<string>();
        for (int i = 0; i < 8; i++)
        {
            host.Step(0.02f);
            phases.Add(host.input.touchCount == 0 ? "-" : host.input.GetTouch(0).phase.ToString());
            // Index 2 is frame 3, where the pointer moves from (10, 20) to (15, 20), a delta of
            // (5, 0).
            if (i == 2) Assert.Equal(new Vector2(5, 0), host.input.GetTouch(0).deltaPosition);
        }
        // A touch still counts in the frame it ends or is cancelled and is gone in the next, hence
        // the dashes for frames 5 and 8. Frame 2 has no event, so the finger is Stationary.
        Assert.Equal(["Began", "Stationary", "Moved", "Ended", "-", "Began", "Canceled", "-"], phases);
    }

    [Fact]
    public void FrameStarted_RunsAfterInputAndBeforeAnyStep()
    {
        var script = new InputScript().KeyDown(1, Key.Space);
        using var host = TestHosts.Headless(out _, script);
        var order = new List<string>();
        host.frameStarted += () => order.Add(host.input.GetKey(Key.Space) ? "service saw key" : "service saw nothing");
        var probe = new SceneObject(host, "probe").AddComponent<StartProbe>();
        // Replaces the probe's own list before the first step. OnStart waits for that step, so its
        // entry lands in the shared list behind the handler's.
        probe.order = order;
        host.Step(0.02f);
        Assert.Equal(["service saw key", "start"], order);
    }

    sealed class StartProbe : Behaviour
    {
        public List<string> order = new();
        protected internal override void OnStart() => order.Add("start");
    }
}
