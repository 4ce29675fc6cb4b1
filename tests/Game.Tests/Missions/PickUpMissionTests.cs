/*
 * Takes missions through offer, start, guide arrow, delivery and scheduling in simulated time on a
 * MissionRig. Three timings meet here: a trigger point's two-second wait, the manager's
 * three-second pass that sorts out running missions, and the slower pick of a mission to offer.
 * Tests usually move the car away and run two frames first, so that a later CarInto is a fresh
 * entry. Those that aren't about the start point call ActivateMission directly and skip its wait.
 */
using System.Numerics;
using CityDrive.Game;
using CityDrive.Testing.Rigs;
using Xunit;
using static Game.Tests.Missions.MissionRig;

namespace Game.Tests.Missions;

/// <summary>Trigger points fire after 2 s inside, missions start and complete, and the scheduler keeps one running.</summary>
[Collection(GameStatics.Name)]
public class PickUpMissionTests
{
    public PickUpMissionTests() => GameStatics.Reset();

    [Fact]
    public void AtStart_TheOnlyMissionIsOffered_StartPointOnAndTheRestOff()
    {
        using var rig = new MissionRig();
        rig.Step(2);
        var m = rig.missions[0];
        Assert.True(m.sceneObject.activeSelf);
        Assert.True(On(rig.PointOf(0, 0)));
        Assert.False(On(rig.PointOf(0, 1)));
        Assert.False(On(rig.PointOf(0, 2)));
        // The drop object stays hidden until a delivery is completed.
        Assert.False(m.endChick!.activeSelf);
        Assert.False(m.isActive);
    }

    [Fact]
    public void DrivingThroughInUnderTwoSeconds_StartsNothing_StayingTwoSecondsStartsIt()
    {
        using var rig = new MissionRig();
        rig.CarAway();
        rig.Step(2);
        rig.CarInto(0, 20f);
        rig.Seconds(1.5f);
        rig.CarAway();
        // Longer than what was left of the wait begun on entry, so a start that ignored the car's
        // leaving would show up here.
        rig.Seconds(3f);
        Assert.False(rig.missions[0].isActive);
        Assert.True(On(rig.PointOf(0, 0)));

        rig.CarInto(0, 20f);
        // The checks at 1.9 s and 2.1 s sit five frames either side of the two-second limit,
        // leaving room for the frame in which the entry is noticed.
        rig.Seconds(1.9f);
        Assert.False(rig.missions[0].isActive);
        rig.Seconds(0.2f);
        Assert.True(rig.missions[0].isActive);
        // The start point switched itself off with the car inside: its exit is reported, and no error follows.
        Assert.False(On(rig.PointOf(0, 0)));
        Assert.True(On(rig.PointOf(0, 1)));
        Assert.True(On(rig.PointOf(0, 2)));
        // The waiting flag must be cleared although the point went off in the middle of its own
        // action; a flag left set would tell of a wait that no longer runs.
        Assert.False(rig.PointOf(0, 0).isWaitingExicution);
        rig.Seconds(3f);
    }

    /// <summary>
    /// The car is in at 0 s, out at 1 s and in again at 1.5 s; the checks fall at 1.9 s and 2.1 s.
    /// Leaving doesn't cancel the first wait, it only matters whether the car is inside when that
    /// wait ends. A wait restarted on re-entry would fire at 3.5 s.
    /// </summary>
    [Fact]
    public void LeavingAfterOneSecondAndBackHalfASecondLater_FiresTwoSecondsAfterTheFirstEntry()
    {
        using var rig = new MissionRig();
        rig.CarAway();
        rig.Step(2);
        rig.CarInto(0, 20f);
        rig.Seconds(1f);
        rig.CarAway();
        rig.Seconds(0.5f);
        rig.CarInto(0, 20f);
        rig.Seconds(0.4f);
        Assert.False(rig.missions[0].isActive);
        rig.Seconds(0.2f);
        Assert.True(rig.missions[0].isActive);
    }

    [Fact]
    public void Completion_RaisesTheEventsInOrder_WithTheTimeSet_AndShowsTheDropObject()
    {
        using var rig = new MissionRig();
        var m = rig.missions[0];
        var seen = new List<string>();
        // Each handler notes the mission's state at the moment of the event. The start is raised
        // before isActive is set, and the finish while it is still set but with the time already
        // filled in.
        m.missionStartedEvent.AddListener(() => seen.Add($"started active={m.isActive}"));
        m.missionFinishedEvent.AddListener(() => seen.Add($"finished active={m.isActive} seconds={m.secondsToCompletion:0.0}"));
        rig.CarAway();
        rig.Step(2);
        rig.CarInto(0, 20f);
        rig.Seconds(2.1f);
        float started = m.startTime;
        rig.Seconds(5f);
        rig.CarInto(0, 60f);
        // A 3 s pass of the manager may restart the wait once.
        for (int i = 0; i < 250 && m.isActive; i++) rig.Step();
        Assert.False(m.isActive);
        Assert.Equal(["started active=False", $"finished active=True seconds={m.secondsToCompletion:0.0}"], seen);
        // The mission starts about 0.1 s before the 5 s drive. The wait adds at least 2 s, giving
        // about 7.1 s; the loop allows at most 250 frames, or 5 s, giving about 10.1 s.
        Assert.InRange(m.secondsToCompletion, 7.0f, 10.2f);
        // The loop stops on the frame that completes the mission, so the clock must still agree to
        // within a few frames.
        Assert.Equal(started + m.secondsToCompletion, rig.host.time.time, 0.05f);
        Assert.True(m.endChick!.activeSelf);
        Assert.All(m.objektiMisije, p => Assert.False(On(p)));
        Assert.Null(rig.markers.target);
    }

    [Fact]
    public void AGuideArrow_DisappearsWhenStayedIn_AndCompletesNothing()
    {
        using var rig = new MissionRig();
        rig.CarAway();
        rig.Step(2);
        rig.missions[0].ActivateMission();
        rig.CarInto(0, 40f);
        rig.Seconds(2.1f);
        Assert.False(On(rig.PointOf(0, 1)));
        Assert.True(rig.missions[0].isActive);
        // Only the arrow itself goes off; the destination has to stay on or the mission could not
        // be finished.
        Assert.True(On(rig.PointOf(0, 2)));
    }

    [Fact]
    public void TheThreeSecondPass_CancelsAPointThatIsWaiting()
    {
        using var rig = new MissionRig();
        rig.CarAway();
        rig.Step(2);
        // Started by hand 0.5 s before a pass, so the pass comes while the car waits in the destination.
        rig.Seconds(2.4f);
        rig.missions[0].ActivateMission();
        rig.CarInto(0, 60f);
        rig.Seconds(1.0f);
        rig.CarAway();
        rig.Seconds(0.04f);
        rig.CarInto(0, 60f);
        // Re-entry at 1.04 s; the pass at 3 s switches the mission off and on again, which ends the routines
        // started by the first entry and by the exit; only the entry reported when the point came back on counts.
        rig.Seconds(1.2f);
        // This is 1 + 0.04 + 1.2 = 2.24 s after the first entry. An uncancelled wait would have
        // completed the mission by now.
        Assert.True(rig.missions[0].isActive);
        rig.Seconds(2.0f);
        // The wait begun anew after the pass has had its two seconds, so a cancelled point is
        // delayed, not lost.
        Assert.False(rig.missions[0].isActive);
    }

    [Fact]
    public void TwoRunningMissions_TheEarlierStaysOnAndTargeted_TheOtherReturnsAfterIt()
    {
        using var rig = new MissionRig(count: 2);
        rig.CarAway();
        rig.Step(2);
        foreach (var m in rig.missions)
        {
            // Both are switched on by hand, because the scheduler offers only one at a time.
            m.sceneObject.SetActive(true);
            m.ShowMission();
        }
        // Mission 1 is activated first, yet mission 0 is the one kept: earlier means its place in
        // the list, not the order of starting.
        rig.missions[1].ActivateMission();
        rig.missions[0].ActivateMission();
        rig.Seconds(3.1f);
        Assert.True(rig.missions[0].sceneObject.activeSelf);
        Assert.False(rig.missions[1].sceneObject.activeSelf);
        // Its object is off but it still counts as running, which is how a later pass can bring it
        // back.
        Assert.True(rig.missions[1].isActive);
        Assert.Same(rig.missions[0].endChick, rig.markers.target);

        rig.missions[0].MissionCompleted();
        // The handover isn't immediate; it waits for the manager's next pass.
        rig.Seconds(3.1f);
        Assert.True(rig.missions[1].sceneObject.activeSelf);
        Assert.False(rig.missions[0].sceneObject.activeSelf);
        Assert.Same(rig.missions[1].endChick, rig.markers.target);
    }

    [Fact]
    public void APickThatFallsOnTheRunningMission_OffersNothing()
    {
        using var rig = new MissionRig();
        rig.CarAway();
        rig.Step(2);
        rig.missions[0].ActivateMission();
        // Long enough for a pick. With one mission in the list it can only fall on the running
        // one, which must not be put back to its offered state with the start point on.
        rig.Seconds(21f);
        Assert.True(rig.missions[0].isActive);
        Assert.False(On(rig.PointOf(0, 0)));
        Assert.True(On(rig.PointOf(0, 2)));
    }

    [Fact]
    public void NoMissions_OrAMissionWithoutPoints_LogOneWarningEach_AndNothingBreaks()
    {
        using (var empty = new MissionRig(count: 0))
        {
            empty.Seconds(25f);
            Assert.Single(empty.warnings, w => w.Contains("'Missions' has no missions"));
        }
        // The points are destroyed and also taken out of the list before the managers start, so no
        // reference to a destroyed object remains.
        using var bare = new MissionRig(beforeStart: r =>
        {
            var m = r.missions[0];
            foreach (var p in m.objektiMisije) p.sceneObject.Destroy();
            m.objektiMisije.Clear();
        });
        // Runs through repeated passes and picks, so a warning logged on each of them would break
        // the single count.
        bare.Seconds(45f);
        Assert.Single(bare.warnings, w => w.Contains("'Mission 0' has no trigger points"));
        Assert.All(bare.markers.purpleMarkers, p => Assert.False(p.activeSelf));
    }

    [Fact]
    public void APointWithoutAMission_WarnsOnce_AndIgnoresTheCar()
    {
        using var rig = new MissionRig();
        // Has no parent, so there is no mission above it to find, and it stands well away from the
        // rig's own points.
        var stray = new CityDrive.Engine.SceneObject(rig.host, "Stray Point");
        stray.transform.position = new Vector3(-100f, 1f, 0f);
        var box = stray.AddComponent<CityDrive.Engine.Physics.BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(5f, 3f, 5f);
        stray.AddComponent<MissionObject>().objectType = MissionObject.ObjectType.EndObject;
        rig.CarAt(new Vector3(-100f, 0.2f, 0f));
        rig.Seconds(3f);
        Assert.Single(rig.warnings, w => w.Contains("'Stray Point' has no PickUpMission"));
        // A point that fires switches itself off; still being on after 3 s with the car inside
        // shows that this one never fired.
        Assert.True(stray.activeSelf);
    }
}
