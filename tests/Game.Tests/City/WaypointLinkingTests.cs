/*
 * Checks how road pieces are joined into lanes. Switching a piece on turns its waypoints along the
 * lane and links it to pieces whose markers lie ahead of its last waypoint; ResiPuteve instead
 * rebuilds the links from the nearest pieces under the listed parents. The remaining tests cover
 * the heading measure both rest on a lane's direction for, the shared marker index, and the
 * reversing and copying of a piece. Order matters in the marker tests: markers and neighbouring
 * pieces are set up before the piece under test is switched on.
 */
using CityDrive.Testing;
using System.Numerics;
using CityDrive.Engine;
using CityDrive.Game;
using CityDrive.Packages.Traffic;
using CityDrive.Testing.Rigs;
using Xunit;

namespace Game.Tests.City;

public class WaypointLinkingTests : IDisposable
{
    readonly GameHost host = TestHosts.Headless();
    readonly List<string> warnings = new();

    public WaypointLinkingTests()
    {
        CityGeneratorPackage.Install(host);
        host.log.lineWritten += (level, line) => { if (level == LogLevel.Warning) warnings.Add(line); };
    }

    public void Dispose() => host.Dispose();

    static Vector3 Z(float z) => new(0, 0, z);

    [Fact]
    public void Creation_TurnsEachWaypointToTheNext_AndTheLastAlongTheLane()
    {
        var piece = Roads.Piece(host, "Bend", null, Z(0), Z(10), new Vector3(10, 0, 20));
        piece.sceneObject.SetActive(true);
        // Yaw runs from +Z towards +X. The first leg, (0, 0) to (0, 10), gives 0; the second, (0,
        // 10) to (10, 20), gives 45. The last waypoint has no successor and repeats the 45 of the
        // leg that ends at it.
        Assert.Equal(0f, piece.waypoints[0].eulerAngles.Y, 2);
        Assert.Equal(45f, piece.waypoints[1].eulerAngles.Y, 2);
        Assert.Equal(45f, piece.waypoints[2].eulerAngles.Y, 2);
        Assert.NotNull(host.Find(VeltWaypointsContainer.TrafficIndexName)?.GetComponent<TrafficIndex>());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Creation_WithFewerThanTwoWaypoints_WarnsByName(int count)
    {
        var piece = Roads.Piece(host, "Stub", null, Enumerable.Range(0, count).Select(i => Z(i)).ToArray());
        piece.sceneObject.SetActive(true);
        Assert.Single(warnings, w => w.Contains("'Stub'") && w.Contains("two waypoints"));
    }

    [Theory]
    [InlineData(0f, 5f, 0f, 0f)]
    [InlineData(5f, 0f, 0f, 90f)]
    [InlineData(-5f, 0f, 0f, 270f)]
    [InlineData(0f, -5f, 0f, 180f)]
    [InlineData(5f, 5f, 30f, 45f)]
    public void GetAngulo_IsTheHeadingInTheOriginsAxes_WhateverTheHeight(float x, float z, float height, float expected)
    {
        var piece = Roads.Piece(host, "Lane", null, Z(0), Z(10));
        piece.sceneObject.SetActive(true);
        // Waypoint 0 already faces +Z after activation, so its own axes match the world's and the
        // expected values read as compass headings. They run from 0 to 360: a target at x = -5
        // gives 270, not -90. The last case lifts the target by 30 and must still give 45.
        Transform origin = piece.waypoints[0];
        var target = new SceneObject(host, "Target");
        target.transform.position = new Vector3(x, height, z);
        Assert.Equal(expected, piece.GetAngulo(origin, target.transform), 2);
    }

    [Fact]
    public void GetAngulo_LeavesNoObjectBehindAfterItsFrame()
    {
        var piece = Roads.Piece(host, "Lane", null, Z(0), Z(10));
        piece.sceneObject.SetActive(true);
        piece.GetAngulo(piece.waypoints[0], piece.waypoints[1]);
        // The step lets the frame of the call end, because the rule is only that no object named
        // Compass outlives it.
        host.Step(1f / 60f);
        Assert.DoesNotContain(host.FindComponents<Transform>(), t => t.sceneObject.name == "Compass");
    }

    /// <summary>
    /// With right-hand traffic a marker counts as ahead below 80 or above 340 degrees; with
    /// left-hand traffic, below 20 or above 280. The second cone mirrors the first, as 360 - 80 =
    /// 280 and 360 - 340 = 20. The four bounds themselves are outside, so 80 fails where 79.9
    /// passes.
    /// </summary>
    [Theory]
    [InlineData(false, 79.9f, true)]
    [InlineData(false, 80f, false)]
    [InlineData(false, 340f, false)]
    [InlineData(false, 340.1f, true)]
    [InlineData(false, 0f, true)]
    [InlineData(false, 300f, false)]
    [InlineData(true, 280f, false)]
    [InlineData(true, 280.1f, true)]
    [InlineData(true, 20f, false)]
    [InlineData(true, 19.9f, true)]
    public void MarkerHeadingBounds_AreOutsideTheCone(bool leftHand, float heading, bool ahead) =>
        Assert.Equal(ahead, VeltWaypointsContainer.IsAhead(heading, leftHand));

    [Theory]
    [InlineData(8f, false)]
    [InlineData(8.5f, true)]
    [InlineData(34.5f, true)]
    [InlineData(35f, false)]
    public void NextWays_TakesMarkersStrictlyBetween8And35MetresAhead(float distance, bool linked)
    {
        // Piece A ends at z = 10, so a marker at 10 + distance lies exactly that far ahead, at
        // heading 0. Only the distance can then decide the link, and both 8 and 35 are refused.
        var a = Roads.Piece(host, "A", null, Z(0), Z(10));
        var b = Roads.Piece(host, "B", null, Z(10 + distance), Z(10 + distance + 20));
        Roads.Marker(b, Z(10 + distance));
        // B goes first so that its marker is active by the time A, on being switched on, searches
        // for markers.
        b.sceneObject.SetActive(true);
        a.sceneObject.SetActive(true);
        Assert.Equal(linked ? [b.sceneObject] : Array.Empty<SceneObject>(), a.nextWay);
    }

    [Fact]
    public void NextWays_WithLeftHandTraffic_UsesTheMirroredCone()
    {
        // The mere presence of an object with this name selects left-hand traffic. It is made
        // before the pieces are switched on, which is when they look for links.
        new SceneObject(host, VeltWaypointsContainer.LeftTrafficMarkName);
        var a = Roads.Piece(host, "A", null, Z(0), Z(10));
        // Seen from A's end at (0, 10), the marker is 15 to the left and 5 ahead: heading about
        // 288 and distance about 15.8. That passes the left-hand bound of 280 but falls short of
        // the right-hand bound of 340.
        var left = Roads.Piece(host, "Left", null, new Vector3(-15, 0, 15), new Vector3(-30, 0, 15));
        Roads.Marker(left, new Vector3(-15, 0, 15)); // 45° to the left: only left-hand traffic turns there
        left.sceneObject.SetActive(true);
        a.sceneObject.SetActive(true);
        Assert.True(a.inLeft);
        Assert.Equal([left.sceneObject], a.nextWay);
    }

    [Fact]
    public void PieceLinkedByTheEditorAndByAMarker_IsListedTwice()
    {
        var a = Roads.Piece(host, "A", null, Z(0), Z(10));
        var b = Roads.Piece(host, "B", null, Z(12), Z(40));
        Roads.Marker(b, Z(20));
        // Entered before activation, this link survives it. The marker 10 m past A's end then adds
        // B again, as marker linking does not look for duplicates; code that reads nextWay must
        // accept repeats.
        a.nextWay.Add(b.sceneObject);
        b.sceneObject.SetActive(true);
        a.sceneObject.SetActive(true);
        Assert.Equal([b.sceneObject, b.sceneObject], a.nextWay);
    }

    [Fact]
    public void TrafficIndex_CollectsActiveMarkersOnce()
    {
        var b = Roads.Piece(host, "B", null, Z(0), Z(10));
        Roads.Marker(b, Z(1));
        Roads.Marker(b, Z(2)).sceneObject.SetActive(false);
        b.sceneObject.SetActive(true);
        var index = host.Find(VeltWaypointsContainer.TrafficIndexName)!.GetComponent<TrafficIndex>()!;
        Transform[] first = index.GetMarkers();
        // Added after the first GetMarkers call, so it is not picked up: the index hands back the
        // same array, holding just the marker at z = 1, the one at z = 2 being inactive.
        Roads.Marker(b, Z(3));
        Assert.Single(first);
        Assert.Same(first, index.GetMarkers());
    }

    [Fact]
    public void NextWays_WithNoMarkers_AppendsNothingAndKeepsItsScratchList()
    {
        var a = Roads.Piece(host, "A", null, Z(0), Z(10));
        a.sceneObject.SetActive(true);
        a.arr.Add("earlier");
        // Called by hand from the lane's last waypoint. With no marker about, this call must
        // neither clear arr nor add to it, so the earlier entry is still its only content.
        a.NextWays(a.waypoints[1]);
        Assert.Empty(a.nextWay);
        Assert.Equal(["earlier"], a.arr.Cast<string>());
    }

    /// <summary>This piece ends at z = 10; candidates are the children of one or two parents.</summary>
    (VeltWaypointsContainer me, Transform p1, Transform p2) FixFixture(string myName = "Road1")
    {
        Transform p1 = Roads.Parent(host, "Parent 1").transform, p2 = Roads.Parent(host, "Parent 2").transform;
        // The piece sits under the first parent and is therefore among its own candidates; the
        // test without other pieces shows that it does not link to itself.
        var me = Roads.Piece(host, myName, p1, Z(0), Z(10));
        me.checkRoadParents = [p1, p2];
        return (me, p1, p2);
    }

    [Fact]
    public void FixRoadConnections_WithNoCandidate_LeavesNextWayEmpty()
    {
        var (me, _, _) = FixFixture();
        // ResiPuteve replaces the list instead of adding to it, so this entry has to disappear
        // even when nothing is found to take its place.
        me.nextWay.Add(new SceneObject(host, "stale"));
        me.ResiPuteve();
        Assert.Empty(me.nextWay);
    }

    [Fact]
    public void FixRoadConnections_WithOneCandidate_ListsIt()
    {
        var (me, p1, _) = FixFixture();
        var other = Roads.Piece(host, "Other", p1, Z(12), Z(30));
        me.ResiPuteve();
        Assert.Equal([other.sceneObject], me.nextWay);
    }

    [Fact]
    public void FixRoadConnections_TakesTheTwoNearest_TiesInParentThenChildOrder()
    {
        var (me, p1, p2) = FixFixture();
        // Distances run from this piece's end at (0, 0, 10) to each candidate's first waypoint:
        // Far is 20 away, both ties are 3 away. Tie B is created before Tie A yet listed after it,
        // because equal distances follow the order of the parents, not of creation.
        var far = Roads.Piece(host, "Far", p1, Z(30), Z(40));
        var tieInSecondParent = Roads.Piece(host, "Tie B", p2, new Vector3(-3, 0, 10), Z(0));
        var tieInFirstParent = Roads.Piece(host, "Tie A", p1, new Vector3(3, 0, 10), Z(20));
        me.ResiPuteve();
        Assert.Equal([tieInFirstParent.sceneObject, tieInSecondParent.sceneObject], me.nextWay);
        Assert.DoesNotContain(far.sceneObject, me.nextWay);
    }

    [Theory]
    [InlineData("Road12")]
    [InlineData("Road")]
    [InlineData("Road1")]
    public void FixRoadConnections_SkipsNameRelatedPieces(string candidateName)
    {
        var (me, p1, _) = FixFixture("Road1");
        // The candidate is 1 m away and Lane7 is 15 m away, so distance alone would list it first.
        // It is dropped for its name: in each case one of the two names begins with the other, or
        // they are equal.
        Roads.Piece(host, candidateName, p1, Z(11), Z(20));
        var unrelated = Roads.Piece(host, "Lane7", p1, Z(25), Z(40));
        me.ResiPuteve();
        Assert.Equal([unrelated.sceneObject], me.nextWay);
    }

    [Fact]
    public void FixRoadConnections_SkipsAChildWithoutWaypoints_AndSaysWhich()
    {
        var (me, p1, _) = FixFixture();
        // A child with no waypoints must be passed over with a warning that names it, without
        // ending the search for the pieces after it.
        new SceneObject(host, "Lamp Post").transform.SetParent(p1, false);
        var other = Roads.Piece(host, "Other", p1, Z(12), Z(30));
        me.ResiPuteve();
        Assert.Equal([other.sceneObject], me.nextWay);
        Assert.Contains(warnings, w => w.Contains("'Lamp Post'"));
    }

    [Theory]
    [InlineData(5, new[] { 4, 3, 2, 1, 0 })]
    [InlineData(4, new[] { 3, 2, 1, 0 })]
    [InlineData(1, new[] { 0 })]
    [InlineData(0, new int[0])]
    public void InvertNodeDirection_SwapsPositionsEndForEnd(int count, int[] expected)
    {
        var piece = Roads.Piece(host, "Lane", null, Enumerable.Range(0, count).Select(i => Z(i * 10)).ToArray());
        Quaternion[] rotations = piece.waypoints.Select(w => w.rotation).ToArray();
        List<Transform> order = piece.waypoints.ToList();
        piece.InvertNodesDirection();
        // Only positions trade places. With five waypoints the first moves from z = 0 to 40 and
        // the middle one stays at 20, while the list order and the rotations remain as they were.
        // With an empty list nothing happens.
        Assert.Equal(expected.Select(i => i * 10f), piece.waypoints.Select(w => w.position.Z));
        Assert.Equal(order, piece.waypoints);
        Assert.Equal(rotations, piece.waypoints.Select(w => w.rotation));
    }

    [Fact]
    public void DuplicateForOppositeSide_CopiesThePieceBeside_ItselfOneLaneToTheLeft()
    {
        Transform parent = Roads.Parent(host).transform;
        var piece = Roads.Piece(host, "Lane", parent, Z(0), Z(10));
        Roads.Marker(piece, Z(4));
        // With no rotation, left of the lane is world -X, so the lane offset appears as x = -4.5
        // with z unchanged.
        foreach (Transform w in piece.waypoints) w.rotation = Quaternion.Identity;
        SceneObject copy = piece.CopyAndOffset();
        Assert.Same(parent, copy.transform.parent);
        Assert.Equal(piece.name, copy.name);
        var copied = copy.GetComponent<VeltWaypointsContainer>()!;
        Assert.Equal([new Vector3(-4.5f, 0, 0), new Vector3(-4.5f, 0, 10)], copied.waypoints.Select(w => w.position));
        // The marker is a child of the piece and has to shift with the copy, whereas the source
        // piece stays where it was.
        Assert.Equal(new Vector3(-4.5f, 0, 4), copy.transform.Find(TrafficIndex.MarkerName)!.position);
        Assert.Equal(Z(0), piece.waypoints[0].position);
    }
}
