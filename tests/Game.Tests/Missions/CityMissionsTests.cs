using CityDrive.Testing;
using System.Numerics;
using CityDrive.Content;
using CityDrive.Content.Cars;
using CityDrive.Engine;
using CityDrive.Engine.Physics;
using CityDrive.Engine.UI;
using CityDrive.Game;
using CityDrive.Packages.Traffic;
using CityDrive.Testing.Rigs;
using Xunit;

namespace Game.Tests.Missions;

/// <summary>The committed city's missions: placed on its streets, offered at start, and taken from offer to delivery.</summary>
[Collection(GameStatics.Name)]
public class CityMissionsTests
{
    public CityMissionsTests() => GameStatics.Reset();

    [Fact]
    public void TheCity_OffersItsMissions_AndOneIsTakenFromOfferToDelivery_WithTheHudLineMarkersAndMinimap()
    {
        using var host = TestHosts.Headless();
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

        // After the delivery nothing is on offer until the scheduler's next pick; the minimap shows that offer from
        // the frame after it is made (the pick runs after the frame steps).
        var minimap = host.FindComponent<Minimap>()!;
        Transform dots = minimap.map!.transform.Find("Missions")!;
        int Shown() => dots.childList.Count(t => t.sceneObject.activeSelf);
        bool Offered() => manager.missions.Any(m => m.sceneObject.activeSelf && !m.isActive && m.objektiMisije[0].sceneObject.activeSelf);
        int waited = 0;
        while (!Offered() && waited++ < 1300) host.Step(0.02f);
        Assert.True(Offered(), "no mission was offered again within 26 s of the delivery");
        host.Step(0.02f);
        Assert.Equal(manager.missions.Count(m => m.sceneObject.activeSelf && !m.isActive && m.objektiMisije[0].sceneObject.activeSelf), Shown());
    }

    /// <summary>
    /// The city's police cars, made at load from the stored police car: siren looping muted and lamps dark; all six
    /// told to start an alarm at once, four enter it (siren on, lamps lit, the alarm's record) and two wait, muted.
    /// </summary>
    [Fact]
    public void TheCitysPoliceCars_RunTheirAlarms_FourAtOnce_SirensMutedOutsideThem()
    {
        using var host = TestHosts.Headless();
        CityDrive.Packages.VirtualAxes.DesktopAxes.Install(host);
        ContentScenes.Register(host);
        host.scenes.LoadScene("city");
        host.RunFrames(2, 1f / 60f);
        // Every police car on, wherever the camera looks (the traffic manager would switch far ones off).
        var traffic = host.FindComponent<CarCityManager>()!;
        traffic.StopAllRoutines();
        PoliceVazScript[] police = traffic.cars.Select(c => c.GetComponent<PoliceVazScript>()).OfType<PoliceVazScript>().ToArray();
        Assert.Equal(6, police.Length);
        foreach (PoliceVazScript p in police) p.sceneObject.SetActive(true);
        host.RunFrames(2, 1f / 60f);
        string Lamps(PoliceVazScript p) => $"{p.meshSaSvetla!.assignedMaterials[PoliceCar.FirstLamp]!.name}/{p.meshSaSvetla.assignedMaterials[PoliceCar.SecondLamp]!.name}";
        Assert.All(police, p =>
        {
            Assert.True(p.isRunning && p.sirenaSource!.isPlaying && p.sirenaSource.loop);
            Assert.Equal(0f, p.sirenaSource.volume);
            Assert.Contains(PoliceCar.RedDark, Lamps(p));
            Assert.InRange(p.poludiTimer, 20f, 79f);
        });

        foreach (PoliceVazScript p in police) p.poludiTimer = 0f;
        host.RunFrames(150, 1f / 60f);
        var inAlarm = police.Where(p => p.isLuduje).ToArray();
        Assert.Equal(4, inAlarm.Length);
        Assert.Equal(4, PoliceVazScript.poludelaKola!.Count);
        Assert.All(inAlarm, p =>
        {
            Assert.Equal(1f, p.sirenaSource!.volume);
            Assert.Equal($"{PoliceCar.BlueLit}/{PoliceCar.RedLit}", Lamps(p));
            Assert.Same(p.ludiSettings, p.GetComponent<TrafficCar>()!.settings);
        });
        Assert.All(police.Except(inAlarm), p => Assert.Equal(0f, p.sirenaSource!.volume));
    }
}
