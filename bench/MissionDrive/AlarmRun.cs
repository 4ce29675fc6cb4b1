using System.Numerics;
using CityDrive.Engine;
using CityDrive.Engine.Physics;
using CityDrive.Game;
using CityDrive.Packages.Traffic;

/// <summary>
/// A police car in alarm mode on the traffic loop and the car ahead of it making way: the police car (alarm from the
/// start) on the first waypoint of the loop's south row at 58 km/h, a traffic car 20 m ahead at 40 km/h, the rest of
/// the loop's traffic switched off; the chase camera follows the police car. It prints where the two are at each shot.
/// </summary>
static class AlarmRun
{
    const float Dt = Shots.Dt;

    public static int Run(GameHost host, string folder)
    {
        host.scenes.LoadScene("loop");

        var manager = host.FindComponent<CarCityManager>()!;
        manager.enabled = false;
        manager.StopAllRoutines();
        TrafficCar[] cars = host.FindComponents<TrafficCar>();
        TrafficCar police = cars.First(c => c.GetComponent<PoliceVazScript>() != null);
        TrafficCar ahead = cars.First(c => c.GetComponent<PoliceVazScript>() == null);
        foreach (TrafficCar c in cars)
            if (c != police && c != ahead) c.sceneObject.SetActive(false);
        host.FindComponent<CarController>()!.car!.position = new Vector3(-35f, 0.5f, 25f);

        VeltWaypointsContainer Lane(string name) => host.FindComponents<VeltWaypointsContainer>().Single(p => p.name == name);
        VeltWaypointsContainer first = Lane("Lane 00>01"), second = Lane("Lane 01>02");
        first.nextWay = [second.sceneObject];
        Vector3 origin = first.waypoints[0].position, along = Vector3.Normalize(second.waypoints[^1].position - origin);
        void Place(TrafficCar car, float metres, float speed)
        {
            car.transform.SetPositionAndRotation(origin + along * metres + new Vector3(0, 0.1f, 0), Quat.LookRotation(along, Vector3.UnitY));
            car.GetComponent<RigidBody>()!.velocity = along * speed;
            car.startRoad = first.sceneObject;
        }
        Place(police, 0f, 16f);
        Place(ahead, 20f, 11f);

        // The chase camera trails the police car, higher and further back than behind the player, so both cars show.
        var follow = host.FindComponent<CameraFollow>()!;
        follow.StopAllRoutines();
        // The orbit would set the offset each frame (it starts in front of the car); the shots want it fixed behind.
        follow.GetComponent<CameraRotate>()!.enabled = false;
        follow.target = police.transform;
        follow.offset = new Vector3(0.8f, 3.2f, -11f);
        follow.lerpPositionMultiplier = 3f;
        follow.transform.position = police.transform.position + new Vector3(0f, 3.2f, -11f);

        host.Step(Dt);
        police.GetComponent<PoliceVazScript>()!.poludiTimer = 0f;
        float[] shots = [2.5f, 4.5f, 12.5f, 13.5f, 14.2f, 15.5f];
        int n = 0;
        while (n < shots.Length)
        {
            host.Step(Dt);
            if (host.time.time < shots[n]) continue;
            Vector3 right = new(along.Z, 0f, -along.X);
            float Off(TrafficCar c) => Vector3.Dot(c.transform.position - origin, right);
            Console.WriteLine($"{host.time.time:0.0} s: car ahead {Off(ahead):0.00} m right of its lane at {ahead.speed * 3.6f:0} km/h, " +
                              $"yielding {ahead.yieldingTo != null}; police {Off(police):0.00} m at {police.speed * 3.6f:0} km/h, " +
                              $"{Vector3.Dot(police.transform.position - ahead.transform.position, along):0.0} m ahead of it");
            Shots.Take(host, folder, $"alarm-{n + 1}");
            n++;
        }
        return ahead.yieldingTo == null && n == shots.Length ? 0 : 1;
    }
}
