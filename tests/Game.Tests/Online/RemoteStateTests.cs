/*
 * Puts remote car states and console lines straight into the queues of NetPlayer and
 * NetworkConsole, then steps a CarRig frame by frame and reads what was applied or shown.
 * RemoteCar supplies a rig whose own car controller is off and which carries a NetPlayer; Console
 * supplies a rig without a car but with a console on a canvas. The console's queue is static, so
 * the constructor resets the game's statics before each test.
 */
using System.Numerics;
using CityDrive.Content.Online;
using CityDrive.Engine;
using CityDrive.Engine.UI;
using CityDrive.Game;
using CityDrive.Testing.Rigs;

namespace Game.Tests.Online;

/// <summary>How a car applies the states that socket threads queue, and how the console shows its lines; no sockets.</summary>
[Collection(GameStatics.Name)]
public class RemoteStateTests
{
    public RemoteStateTests() => GameStatics.Reset();

    static (CarRig rig, NetPlayer car) RemoteCar()
    {
        var rig = new CarRig();
        NetPlayer car = rig.car.sceneObject.AddComponent<NetPlayer>();
        rig.car.enabled = false;
        rig.Frames(2);
        return (rig, car);
    }

    [Fact]
    public void PositionsAtMostTwiceASecond_EveryRotationAndVelocity_OnePerFrame()
    {
        var (rig, car) = RemoteCar();
        using (rig)
        {
            // The setup frames must not count towards the half-second limit, so the timer starts
            // from zero here.
            car.timePassed = 0;
            int positions = 0, rotations = 0, velocities = 0;
            // 3 s of frames at 60 per second, with a state of each kind every 3 frames (every 50 ms) as the server relays
            // them. The car applies in its frame step, after the physics steps, so right after a frame it holds what it applied.
            for (int frame = 0; frame < 180; frame += 3)
            {
                var position = new Vector3(frame * 0.01f, 0.2f, 0);
                var rotation = new Vector3(0, frame, 0);
                var velocity = new Vector3(0, 0, frame * 0.001f);
                car.AddToSetPosition(position);
                car.AddToSetRotation(rotation);
                car.AddToSetVelocity(velocity);
                rig.Frames(1);
                if (car.transform.position == position) positions++;
                // The yaw runs from 0 to 177 degrees, so it needs no unwrapping before the
                // comparison.
                if (MathF.Abs(car.transform.eulerAngles.Y - rotation.Y) < 0.01f) rotations++;
                if (rig.body.velocity == velocity) velocities++;
                // A position held back by the limit must leave the queue too; kept, it would be
                // applied later, when it is stale.
                Assert.Equal((0, 0, 0), (car.toSetPosition.Count, car.toSetRotation.Count, car.toSetVelocity.Count));
                rig.Frames(2);
            }

            // More than half a second between applied positions: five in three seconds; the others are discarded.
            Assert.Equal(5, positions);
            Assert.Equal(60, rotations);
            Assert.Equal(60, velocities);
        }
    }

    [Fact]
    public void APositionAfterALongPauseIsAppliedAtOnce()
    {
        var (rig, car) = RemoteCar();
        using (rig)
        {
            // Two seconds without a position put the timer well past the limit, so the next one
            // need not wait.
            rig.Frames(120);
            car.AddToSetPosition(new Vector3(40, 0.2f, 5));
            rig.Frames(1);
            Assert.Equal(new Vector3(40, 0.2f, 5), car.transform.position);
            Assert.Equal(0f, car.timePassed);
        }
    }

    [Fact]
    public void AFrameAppliesTheNewestState_AndTheQueuesStayBounded()
    {
        var (rig, car) = RemoteCar();
        using (rig)
        {
            // No frame runs between these calls, so the queue overflows and has to drop its oldest
            // entries.
            for (int i = 1; i <= 100; i++) car.AddToSetVelocity(new Vector3(0, 0, i));

            Assert.Equal(NetPlayer.queueLimit, car.toSetVelocity.Count);
            // With game time stopped, physics cannot alter the velocity before it is read, while
            // the frame step still empties the queue.
            rig.host.time.timeScale = 0;
            rig.Frames(1);
            Assert.Equal(100, rig.body.velocity.Z);
            Assert.Empty(car.toSetVelocity);
        }
    }

    static (CarRig rig, NetworkConsole console) Console()
    {
        var rig = new CarRig(withCar: false);
        NetworkConsole console = OnlinePlay.BuildConsole(UiFactory.CreateCanvas(rig.host, "HUD"));
        return (rig, console);
    }

    /// <summary>
    /// A removed line stays in the child list until its destruction goes through, so lines pending
    /// destruction are left out.
    /// </summary>
    static string[] Shown(NetworkConsole console) =>
        [.. console.parentUI!.transform.childList.Where(t => !t.sceneObject.isDestroyPending).Select(t => t.sceneObject.GetComponent<Text>()!.text)];

    [Fact]
    public void LinesQueuedFromSocketThreadsAppearOnePerFrameInOrder()
    {
        NetworkConsole.WriteLine("queued before the console exists");
        var (rig, console) = Console();
        using (rig)
        {
            // Room for more than the ten lines keeps trimming out of this test.
            console.maxLines = 20;
            rig.Frames(1);
            Assert.Empty(Shown(console));

            var socketThread = new Thread(() => { for (int i = 0; i < 10; i++) NetworkConsole.WriteLine($"line {i}"); });
            socketThread.Start();
            // All ten lines are queued before the next frame, so the frame count alone decides how
            // many are visible.
            socketThread.Join();
            for (int frame = 1; frame <= 10; frame++)
            {
                rig.Frames(1);
                Assert.Equal(Enumerable.Range(0, frame).Select(i => $"line {i}"), Shown(console));
            }
            rig.Frames(3);
            Assert.Equal(10, Shown(console).Length);
        }
    }

    [Fact]
    public void TheConsoleKeepsTheLastLines_AndTheQueueTheNewest()
    {
        var (rig, console) = Console();
        using (rig)
        {
            // The console's first frame comes before the flood, because lines queued earlier are
            // dropped, as the test above shows.
            rig.Frames(1);
            for (int i = 0; i < 1000; i++) NetworkConsole.WriteLine($"bad datagram {i}");
            Assert.Equal(NetworkConsole.queueLimit, NetworkConsole.toWrite.Length);
            Assert.Equal("bad datagram 999", NetworkConsole.toWrite[^1]);

            // One line leaves the queue per frame, so queueLimit frames empty it and five more are
            // slack.
            rig.Frames(NetworkConsole.queueLimit + 5);
            Assert.Equal(Enumerable.Range(1000 - console.maxLines, console.maxLines).Select(i => $"bad datagram {i}"), Shown(console));
            // The raw child count also includes lines pending destruction, so this shows that
            // trimmed lines are really gone.
            Assert.Equal(console.maxLines, console.parentUI!.transform.childCount);
        }
    }
}
