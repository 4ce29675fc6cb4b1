/*
 * Checks which pointer events reach which component, and in what order. An InputScript sets the
 * pointer for numbered frames, the host runs those frames, and a Journal component writes down
 * what it receives, so a test can compare a list of short names. Scene builds the usual panel with
 * a label on it; tests that need a button, a forwarder, a throwing handler or two images build
 * their own.
 */
using System.Numerics;
using CityDrive.Engine;
using CityDrive.Engine.UI;
using Xunit;
using CityDrive.Testing;

namespace Engine.Tests.UI;

public class PointerEventTests
{
    /// <summary>Writes every pointer event it gets.</summary>
    public sealed class Journal : Behaviour, IPressTarget, IReleaseTarget, IDragTarget, IHoverStartTarget, IHoverEndTarget, IClickTarget
    {
        public readonly List<string> seen = new();
        public void OnPress(PointerEvent e) => seen.Add("down");
        public void OnRelease(PointerEvent e) => seen.Add(e.canceled ? "up(canceled)" : "up");
        public void OnDrag(PointerEvent e) => seen.Add($"drag{e.delta.X}");
        public void OnHoverStart(PointerEvent e) => seen.Add("enter");
        public void OnHoverEnd(PointerEvent e) => seen.Add("exit");
        public void OnClick(PointerEvent e) => seen.Add("click");
    }

    /// <summary>
    /// The caller owns the host and must dispose it; the journal's list stays readable after that.
    /// The panel covers 0 to 200 on both axes, and the label on it covers x 10 to 60 and y 10 to
    /// 30.
    /// </summary>
    static (GameHost host, Journal panel) Scene(InputScript script)
    {
        var host = UiHost.Make(out var canvas, script);
        var image = UiFactory.CreateImage(canvas.transform, "Panel", new(0, 0), new(200, 200), Vector2.Zero, Color.white);
        var label = UiFactory.CreateText(image.transform, "Label", new(0, 0), new(50, 20), new(10, 10), "hi");
        return (host, image.sceneObject.AddComponent<Journal>());
    }

    [Fact]
    public void APress_GoesDownDragUpAndClick_OnTheElementUnderIt()
    {
        var script = new InputScript()
            .PointerMove(1, new(300, 300))
            .PointerMove(2, new(100, 100))
            .PointerDown(3, new(100, 100))
            .PointerMove(4, new(110, 100))
            .PointerUp(6)
            .PointerMove(7, new(400, 400));
        var (host, panel) = Scene(script);
        using (host) host.RunFrames(8, 0.02f);
        // Frame 4 moves from x = 100 to 110, hence drag10. Frame 5 has no movement and adds no
        // entry, and the up and the click both come from the release in frame 6.
        Assert.Equal(["enter", "down", "drag10", "up", "click", "exit"], panel.seen);
    }

    [Fact]
    public void EventsOnAChild_ReachTheFirstParentThatHandlesThem()
    {
        // The point (15, 15) is on the label, which has no handler, so the events go up to the
        // panel's Journal.
        var script = new InputScript().PointerDown(1, new(15, 15)).PointerUp(2);
        var (host, panel) = Scene(script);
        using (host) host.RunFrames(3, 0.02f);
        Assert.Equal(["enter", "down", "up", "click"], panel.seen);
    }

    [Fact]
    public void ReleasingElsewhere_StillSendsUp_ButNoClick()
    {
        var script = new InputScript().PointerDown(1, new(100, 100)).PointerMove(2, new(500, 500)).PointerUp(3);
        var (host, panel) = Scene(script);
        using (host) host.RunFrames(4, 0.02f);
        // The pressed element keeps getting drag and up after the pointer has left it; the drag is
        // 500 - 100 = 400. The click is withheld because the release was not on the element.
        Assert.Equal(["enter", "down", "exit", "drag400", "up"], panel.seen);
    }

    [Fact]
    public void ACanceledPress_EndsWithACanceledUp_AndNoClick()
    {
        var script = new InputScript().PointerDown(1, new(100, 100)).PointerCancel(3);
        var (host, panel) = Scene(script);
        using (host) host.RunFrames(4, 0.02f);
        Assert.Equal(["enter", "down", "up(canceled)"], panel.seen);
    }

    [Fact]
    public void APressThatBeganOutside_NeverReachesThePanel()
    {
        var script = new InputScript().PointerDown(1, new(500, 500)).PointerMove(2, new(100, 100)).PointerUp(3);
        var (host, panel) = Scene(script);
        using (host) host.RunFrames(4, 0.02f);
        // Hover follows the pointer even while it is held down, but drag and up belong to the
        // place where the press began.
        Assert.Equal(["enter"], panel.seen);
    }

    [Fact]
    public void AForwarder_PassesItsElementsEventsToItsTarget()
    {
        var script = new InputScript().PointerDown(1, new(100, 100)).PointerUp(2);
        using var host = UiHost.Make(out var canvas, script);
        var pedal = UiFactory.CreateImage(canvas.transform, "Pedal", new(0, 0), new(200, 200), Vector2.Zero, Color.white);
        // The receiver is no UI element and lies outside the canvas, so the pedal's events can
        // reach it through the forwarder alone.
        var receiver = new SceneObject(host, "Receiver").AddComponent<Journal>();
        pedal.sceneObject.AddComponent<PointerEventForwarder>().target = receiver;
        host.RunFrames(3, 0.02f);
        Assert.Equal(["enter", "down", "up", "click"], receiver.seen);
    }

    [Fact]
    public void APressAndReleaseInOneFrame_ClickAButtonOnce()
    {
        // At the frame's end the pointer is up again, so the click is found only if the changes
        // within the frame are played through.
        var script = new InputScript().PointerClick(2, new(100, 100));
        using var host = UiHost.Make(out var canvas, script);
        var button = UiFactory.CreateButton(canvas.transform, "Refuel", new(0, 0), new(200, 200), new(100, 100), "Refuel", Color.white);
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        var journal = button.sceneObject.AddComponent<Journal>();
        host.RunFrames(3, 0.02f);
        Assert.Equal(1, clicks);
        Assert.Equal(["enter", "down", "up", "click"], journal.seen);
    }

    [Fact]
    public void SeveralPressesInOneFrame_ReachTheirElementsInOrder()
    {
        var script = new InputScript().Add(2, f =>
        {
            // The list holds the changes in order; the two fields set after it hold the state at
            // the frame's end, pressed over Right.
            f.pointerChanges.AddRange([new(true, new(50, 50)), new(false, new(50, 50)), new(true, new(350, 50))]);
            f.pointerDown = true;
            f.pointerPosition = new(350, 50);
        }).PointerUp(3);
        using var host = UiHost.Make(out var canvas, script);
        var left = UiFactory.CreateImage(canvas.transform, "Left", new(0, 0), new(100, 100), new(50, 50), Color.white).sceneObject.AddComponent<Journal>();
        var right = UiFactory.CreateImage(canvas.transform, "Right", new(0, 0), new(100, 100), new(350, 50), Color.white).sceneObject.AddComponent<Journal>();
        host.RunFrames(2, 0.02f);
        // Left gets no enter, since the pointer ends the frame elsewhere.
        Assert.Equal(["down", "up", "click"], left.seen);
        Assert.Equal(["enter", "down"], right.seen);
        host.Step(0.02f);
        Assert.Equal(["enter", "down", "up", "click"], right.seen);
    }

    [Fact]
    public void AThrowingHandler_IsLogged_AndTheOthersStillRun()
    {
        var script = new InputScript().PointerDown(1, new(100, 100));
        using var host = UiHost.Make(out var canvas, out var log, script);
        LoggedErrors.Expect("OnPress of Thrower on 'Panel'");
        var image = UiFactory.CreateImage(canvas.transform, "Panel", new(0, 0), new(200, 200), Vector2.Zero, Color.white);
        // The thrower and the journal sit on one object and handle the same press, so the
        // journal's entry shows that the exception did not stop delivery.
        image.sceneObject.AddComponent<Thrower>();
        var journal = image.sceneObject.AddComponent<Journal>();
        host.RunFrames(2, 0.02f);
        Assert.Contains("down", journal.seen);
        Assert.Contains(log, l => l.Contains("OnPress") && l.Contains("Panel"));
    }

    public sealed class Thrower : Behaviour, IPressTarget
    {
        public void OnPress(PointerEvent e) => throw new InvalidOperationException("broken handler");
    }
}
