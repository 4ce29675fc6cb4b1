using CityDrive.Testing;
using System.Numerics;
using CityDrive.Content;
using CityDrive.Engine;
using CityDrive.Engine.Physics;
using CityDrive.Game;
using CityDrive.Game.Platform;
using CityDrive.Packages.Traffic;
using CityDrive.Testing.Rigs;
using Xunit;

namespace Game.Tests.City;

/// <summary>
/// Traffic making way for police in alarm mode, on the traffic loop scene: a slow car with a police car behind it in
/// its lane, the rest of the loop's traffic switched off so the two have the street to themselves.
/// </summary>
[Collection(GameStatics.Name)]
public class PoliceYieldTests : IDisposable
{
    readonly GameHost host = TestHosts.Headless();
    const float Frame = 1f / 60f;

    public PoliceYieldTests() => GameStatics.Reset();

    public void Dispose()
    {
        host.Dispose();
        GameStatics.Reset();
    }

    sealed record Street(TrafficCar ahead, TrafficCar police, PoliceVazScript alarm, Vector3 origin, Vector3 along)
    {
        /// <summary>Metres right of the lanes' centre line (positive towards the kerb).</summary>
        public float Off(TrafficCar car) => Vector3.Dot(car.transform.position - origin, new Vector3(along.Z, 0f, -along.X));

        /// <summary>How far the police car's centre is ahead of the other car's.</summary>
        public float PoliceLead => Vector3.Dot(police.transform.position - ahead.transform.position, along);
    }

    /// <summary>
    /// The loop's straight south row (two lanes in line, the first leading only into the second), a police car on
    /// its first waypoint at 58 km/h and a traffic car 20 m ahead at 40 km/h; the rest of the loop's traffic is off.
    /// </summary>
    Street Loop(bool alarm, float aheadLimit = 40f)
    {
        ContentScenes.Register(host);
        host.scenes.LoadScene("loop");
        host.FindComponent<CarCityManager>()!.enabled = false;
        host.FindComponent<CarController>()!.car!.position = new Vector3(-35f, 0.5f, 25f);
        TrafficCar[] cars = host.FindComponents<TrafficCar>();
        TrafficCar police = cars.First(c => c.GetComponent<PoliceVazScript>() != null);
        TrafficCar ahead = cars.First(c => c.GetComponent<PoliceVazScript>() == null);
        foreach (TrafficCar c in cars)
            if (c != police && c != ahead) c.sceneObject.SetActive(false);
        VeltWaypointsContainer Lane(string name) => host.FindComponents<VeltWaypointsContainer>().Single(p => p.name == name);
        VeltWaypointsContainer first = Lane("Lane 00>01"), second = Lane("Lane 01>02");
        first.nextWay = [second.sceneObject];
        Vector3 origin = first.waypoints[0].position, along = Vector3.Normalize(second.waypoints[^1].position - origin);
        Place(police, first, origin, along, 0f, 16f);
        Place(ahead, first, origin, along, 20f, 11f);
        ahead.settings = new TrafficCarSettings { speedLimit = aheadLimit };
        PoliceVazScript p = police.GetComponent<PoliceVazScript>()!;
        host.Step(Frame);
        p.poludiTimer = alarm ? 0f : 1000f;
        return new Street(ahead, police, p, origin, along);
    }

    static void Place(TrafficCar car, VeltWaypointsContainer lane, Vector3 origin, Vector3 along, float metres, float speed)
    {
        car.transform.SetPositionAndRotation(origin + along * metres + new Vector3(0, 0.1f, 0), Quat.LookRotation(along, Vector3.UnitY));
        car.GetComponent<RigidBody>()!.velocity = along * speed;
        car.startRoad = lane.sceneObject;
    }

    [Fact]
    public void TheCarAhead_MovesTowardsTheKerbAndSlows_ThePoliceCarPasses_AndTheCarReturnsToItsLane()
    {
        Street s = Loop(alarm: true);
        bool yielded = false;
        float kerbward = 0f, slowest = float.MaxValue, policeOut = 0f, leadWhenDone = float.NaN;
        int done = -1;
        for (int i = 0; i < 25 * 60 && (done < 0 || i < done + (int)(3.5f / Frame)); i++)
        {
            host.Step(Frame);
            if (s.ahead.yieldingTo != null)
            {
                Assert.Same(s.police, s.ahead.yieldingTo);
                yielded = true;
                kerbward = MathF.Max(kerbward, s.Off(s.ahead));
                policeOut = MathF.Min(policeOut, s.Off(s.police));
                if (s.PoliceLead < 0f) slowest = MathF.Min(slowest, s.ahead.speed);
            }
            else if (yielded && done < 0) (done, leadWhenDone) = (i, s.PoliceLead);
        }
        Assert.True(s.alarm.isLuduje);
        Assert.True(yielded && done > 0, "the car never yielded, or never stopped yielding");
        // Towards the kerb and short of it (the lane's edge is 2.25 m from its centre, the car 1.8 m wide).
        Assert.InRange(kerbward, 0.8f, 1.35f);
        Assert.InRange(slowest * 3.6f, 0f, 16f);
        Assert.InRange(policeOut, -1.6f, -0.8f);
        // It yields until the police car's rear is clear of its front.
        Assert.True(leadWhenDone > 2f * TrafficCarHalfLength, $"the police car was {leadWhenDone:F1} m ahead when the car stopped yielding");
        // 3.5 s later it is back in its lane and speeding up.
        Assert.Equal(0f, s.ahead.laneShift);
        Assert.InRange(s.Off(s.ahead), -0.3f, 0.3f);
        Assert.True(s.ahead.speed * 3.6f > 25f, s.ahead.status);
        Assert.Equal(0, TrafficIndex.Of(host)!.trafficCollisions);
    }

    static float TrafficCarHalfLength => CityDrive.Content.Looks.MeshCatalog.CarBodySize.Z / 2f;

    [Fact]
    public void APoliceCarNotInAlarm_MakesNobodyYield_ItQueuesBehind()
    {
        Street s = Loop(alarm: false, aheadLimit: 20f);
        float closest = float.MaxValue;
        for (int i = 0; i < 10 * 60; i++)
        {
            host.Step(Frame);
            Assert.Null(s.ahead.yieldingTo);
            Assert.InRange(s.Off(s.ahead), -0.3f, 0.3f);
            Assert.InRange(s.Off(s.police), -0.3f, 0.3f);
            closest = MathF.Min(closest, -s.PoliceLead);
        }
        Assert.False(s.alarm.isLuduje);
        // It did close in (the car ahead is slower), and stayed behind.
        Assert.InRange(closest, 5f, 15f);
        Assert.Equal(0, TrafficIndex.Of(host)!.trafficCollisions);
    }
}
