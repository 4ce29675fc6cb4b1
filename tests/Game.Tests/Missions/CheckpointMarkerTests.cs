/*
 * Checks where mission markers stand on the HUD, when they show and what distance they print. Some
 * tests let the rig's managers run for a while and read the result; others call Place directly
 * with a world point and read the marker's local position. The expected numbers rest on
 * MissionRig's layout: a camera at the origin looking along +z, an 800 × 600 HUD, and mission
 * points at known distances.
 */
using System.Numerics;
using CityDrive.Engine;
using CityDrive.Engine.UI;
using CityDrive.Game;
using CityDrive.Testing.Rigs;
using Xunit;

namespace Game.Tests.Missions;

/// <summary>Markers over offered missions and the running mission's destination, their band and their distance text.</summary>
[Collection(GameStatics.Name)]
public class CheckpointMarkerTests
{
    /// <summary>
    /// Runs before each case, because xUnit builds a new instance for each, so static game state
    /// from an earlier test can't leak in.
    /// </summary>
    public CheckpointMarkerTests() => GameStatics.Reset();

    /// <summary>
    /// The distance is truncated first and five taken off after: 3.7 gives 3, then -2, shown as 2m.
    /// Subtracting first would give -1.3 and show 1m.
    /// </summary>
    [Theory]
    [InlineData(3.7f, "2m")]
    [InlineData(0.5f, "5m")]
    [InlineData(125.9f, "120m")]
    [InlineData(5f, "0m")]
    [InlineData(1234567.5f, "1234562m")]
    public void DistanceText_IsTheTruncatedDistanceLessFive_WithoutSign(float d, string expected) =>
        Assert.Equal(expected, CheckpointMarkerManager.DistanceText(Vector3.Zero, new Vector3(0, 0, d)));

    [Fact]
    public void AnOfferedMission_ShowsItsPurpleMarkerOverItsStartPoint_WithItsDistance()
    {
        using var rig = new MissionRig();
        // Keeps the car out of the start point, where staying would start the mission and hide the
        // purple marker.
        rig.CarAway();
        rig.Step(2);
        SceneObject purple = Assert.Single(rig.markers.purpleMarkers);
        Assert.True(purple.activeSelf);
        Vector3 local = purple.transform.localPosition;
        Assert.Equal(0f, local.X, 0.5f);
        Assert.InRange(local.Y, -330f, 25f);
        Assert.Equal(CheckpointMarkerManager.DistanceText(Vector3.Zero, rig.PointOf(0, 0).transform.position), rig.markers.purpleMarkersTexts[0]!.text);
        // The start point is at (0, 1, 20), about 20.02 away: truncated to 20, less five.
        Assert.Equal("15m", rig.markers.purpleMarkersTexts[0]!.text);
        Assert.False(rig.markers.marker!.activeSelf);
    }

    [Fact]
    public void ARunningMission_ShowsTheDestinationMarker_AndHidesThePurpleOnes_UntilItFinishes()
    {
        using var rig = new MissionRig();
        rig.CarAway();
        rig.Step(2);
        rig.missions[0].ActivateMission();
        Assert.True(rig.markers.isMarkersOff);
        Assert.False(rig.markers.purpleMarkers[0].activeSelf);
        // Long enough for the manager's three-second pass to take place after the mission began.
        rig.Seconds(3.1f);
        Assert.Same(rig.missions[0].endChick, rig.markers.target);
        Assert.True(rig.markers.marker!.activeSelf);
        // The drop object is 60 ahead of the camera, so 60 less five.
        Assert.Equal("55m", rig.markers.distanceText!.text);
        Assert.False(rig.markers.purpleMarkers[0].activeSelf);
        Assert.False(rig.markers.strelicaLevo!.activeSelf);

        rig.missions[0].MissionCompleted();
        Assert.Null(rig.markers.target);
        Assert.False(rig.markers.marker.activeSelf);
        rig.Step();
        // Completed, not offered: its start point is off, so its purple marker stays hidden.
        Assert.False(rig.markers.purpleMarkers[0].activeSelf);
    }

    [Fact]
    public void APointBehindTheCamera_GoesToTheFarEdgeAndIsHidden_OneAboveTheBandIsHeldAtItsTop()
    {
        using var rig = new MissionRig();
        SceneObject m = rig.markers.marker!;
        m.SetActive(true);
        // Seen from behind, a point to the left projects to the right of the centre: it goes to the left edge.
        rig.markers.Place(m, new Vector3(-3f, 0f, -20f));
        Assert.Equal(new Vector2(-380f, 0f), new Vector2(m.transform.localPosition.X, m.transform.localPosition.Y));
        Assert.False(m.activeSelf);

        // Place can switch the marker off, so it is switched on again before each call; otherwise
        // a hidden state could be left over from the call before.
        m.SetActive(true);
        rig.markers.Place(m, new Vector3(3f, 0f, -20f));
        Assert.Equal(380f, m.transform.localPosition.X);
        Assert.False(m.activeSelf);

        m.SetActive(true);
        // Too high is treated differently from too far sideways: the marker is held at 25 and
        // stays visible, while the point far to the right below is held at 380 and hidden.
        rig.markers.Place(m, new Vector3(1f, 30f, 40f));
        Assert.Equal(25f, m.transform.localPosition.Y, 0.01f);
        Assert.True(m.activeSelf);

        m.SetActive(true);
        rig.markers.Place(m, new Vector3(200f, 0f, 20f));
        Assert.Equal(380f, m.transform.localPosition.X, 0.01f);
        Assert.False(m.activeSelf);
    }

    [Fact]
    public void TheBand_ScalesWithTheHudsLayout()
    {
        using var rig = new MissionRig();
        SceneObject m = rig.markers.marker!;
        // Twice the rig's 800 × 600, so the band doubles with it: the top goes from 25 to 50 and
        // the side edge from 380 to 760.
        m.GetComponentInParent<Canvas>()!.designResolution = new Vector2(1600f, 1200f);
        rig.Step();
        m.SetActive(true);
        rig.markers.Place(m, new Vector3(1f, 30f, 40f));
        Assert.Equal(50f, m.transform.localPosition.Y, 0.01f);
        rig.markers.Place(m, new Vector3(3f, 0f, -20f));
        Assert.Equal(760f, m.transform.localPosition.X, 0.01f);
    }
}
