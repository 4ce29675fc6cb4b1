using System.Numerics;
using CityDrive.Content;
using CityDrive.Engine;
using CityDrive.Engine.Physics;
using CityDrive.Engine.UI;
using CityDrive.Game;
using Game.Tests.Support;
using Xunit;

namespace Game.Tests.Missions;

/// <summary>The committed city's missions: placed on its streets, offered at start, and taken from offer to delivery.</summary>
[Collection(GameStatics.Name)]
public class CityMissionsTests
{
    public CityMissionsTests() => GameStatics.Reset();

    [Fact]
    public void TheCity_OffersItsMissions_AndOneIsTakenFromOfferToDelivery_WithTheHudLineAndMarkers()
    {
        using var host = TestHost.Create();
        CityDrive.Packages.VirtualAxes.DesktopAxes.Install(host);
        ContentScenes.Register(host);
        host.scenes.LoadScene("city");
        host.RunFrames(10, 1f / 60f);

        var manager = host.FindComponent<MissionManager>()!;
        Assert.InRange(manager.missions.Length, 6, 16);
        foreach (PickUpMission m in manager.missions)
        {
            Assert.Equal(MissionObject.ObjectType.StartObject, m.objektiMisije[0].objectType);
            Assert.Same(m.objektiMisije[0].transform, m.transform.GetChild(0));
            Assert.Equal(MissionObject.ObjectType.EndObject, m.objektiMisije[^1].objectType);
            Assert.Contains(m.objektiMisije, p => p.objectType == MissionObject.ObjectType.Strelica);
            Assert.NotNull(m.endChick);
            Assert.InRange(Vector3.Distance(m.objektiMisije[0].transform.position, m.objektiMisije[^1].transform.position), 150f, 700f);
        }
        PickUpMission offered = Assert.Single(manager.missions, m => m.sceneObject.activeSelf);
        var markers = manager.GetComponent<CheckpointMarkerManager>()!;
        Assert.Equal(manager.missions.Length, markers.purpleMarkers.Count);
        Text line = host.Find("Mission Text")!.GetComponent<Text>()!;
        Assert.Contains("purple light", line.text);

        // The chosen package car, kinematic and moved by hand: into the start point, then into the destination.
        var car = host.FindComponent<RealisticCarAdapter>()!;
        var body = car.GetComponent<RigidBody>()!;
        body.isKinematic = true;
        void StayIn(MissionObject point, float seconds)
        {
            car.transform.position = point.transform.position + new Vector3(0f, 0.3f, 0f);
            host.RunFrames((int)(seconds * 50), 0.02f);
        }
        StayIn(offered.objektiMisije[0], 2.3f);
        Assert.True(offered.isActive);
        Assert.StartsWith(offered.GetComponent<MissionBrief>()!.description, line.text);
        host.RunFrames(160, 0.02f);
        Assert.Same(offered.endChick, markers.target);
        Assert.EndsWith("m", markers.distanceText!.text);

        StayIn(offered.objektiMisije[^1], 5.5f);
        Assert.False(offered.isActive);
        Assert.Contains("delivered in", line.text);
        Assert.True(offered.endChick!.activeSelf);
        Assert.Null(markers.target);
    }
}
