using System.Numerics;
using CityDrive.Content.City;
using CityDrive.Content.Geometry;
using CityDrive.Engine;
using CityDrive.Engine.Rendering;
using CityDrive.Engine.UI;
using CityDrive.Packages.Traffic;
using static CityDrive.Content.City.CityLayout;

namespace City.Bench;

/// <summary>
/// Where the benchmark's camera looks from. <c>drive</c> moves it round a loop of downtown streets at 12 m/s from
/// the chase camera's height; the others hold one view for screenshots.
/// </summary>
sealed class BenchCamera : Behaviour
{
    public string view = "drive";
    public float speed = 12f;
    List<Vector2> loop = [];
    float travelled;

    protected override void OnStart()
    {
        Vector2[] corners = [new(Line(2), Line(2)), new(Line(2), Line(6)), new(Line(6), Line(6)), new(Line(6), Line(2)), new(Line(2), Line(2))];
        loop = Polyline.Offset(Polyline.Subdivide(corners, 4f), LaneOffset);
        Place();
    }

    protected override void OnFrame()
    {
        travelled += speed * time.deltaTime;
        Place();
    }

    void Place()
    {
        switch (view)
        {
            case "above":
                // The wide shot sees the whole grid: the fog and far plane that hide the distance at street level stay out of it.
                transform.position = new Vector3(-150f, 420f, -560f);
                transform.LookAt(new Vector3(0f, 0f, -40f), Vector3.UnitY);
                GetComponent<Camera>()!.farClipPlane = 2000f;
                host.rendering.atmosphere.fogDensity = 0.0007f;
                // The wide shot shows the city alone; every other view is drawn as the player sees it, HUD and all.
                foreach (Canvas canvas in host.FindComponents<Canvas>()) canvas.sceneObject.SetActive(false);
                return;
            case "junction":
                // Every two seconds, the downtown crossroads with the most traffic in it now, seen from one arm.
                if (time.time > nextPick) (junction, nextPick) = (BusiestJunction(), time.time + 2f);
                Vector3 centre = junction?.transform.position ?? new Vector3(Line(4), 0f, Line(4));
                transform.position = centre + new Vector3(LaneOffset, 3.2f, -26f);
                transform.LookAt(centre + new Vector3(-4f, 1.2f, 6f), Vector3.UnitY);
                return;
            case "chase":
                // The chase camera's framing behind a traffic car on the main north-south street.
                followed ??= host.FindComponents<TrafficCar>().MinBy(c => Vector3.Distance(c.transform.position, new Vector3(Line(4) + LaneOffset, 0f, Line(3))));
                if (followed == null) return;
                Transform car = followed.transform;
                Vector3 back = Vector3.Normalize(new Vector3(car.forward.X, 0f, car.forward.Z));
                transform.position = Vector3.Lerp(transform.position, car.position - back * 8f + new Vector3(0f, 3f, 0f), time.time < 1f ? 1f : 0.1f);
                transform.LookAt(car.position + back * 4f + new Vector3(0f, 1f, 0f), Vector3.UnitY);
                return;
            case "tunnel":
                transform.position = new Vector3(-Ring - LaneOffset, 2.6f, TunnelEnd - 20f);
                transform.LookAt(new Vector3(-Ring - LaneOffset, 1.8f, TunnelStart), Vector3.UnitY);
                return;
            case "portal":
                transform.position = new Vector3(-Ring - LaneOffset, 3.2f, TunnelEnd + 45f);
                transform.LookAt(new Vector3(-Ring, 3f, TunnelEnd), Vector3.UnitY);
                return;
        }
        float length = Polyline.Length(loop);
        float s = travelled % length;
        Vector2 at = PointAt(s), ahead = PointAt((s + 14f) % length);
        transform.position = new Vector3(at.X, 2.6f, at.Y);
        transform.LookAt(new Vector3(ahead.X, 1.2f, ahead.Y), Vector3.UnitY);
    }

    TrafficJunction? junction;
    float nextPick = 2f;
    TrafficCar? followed;

    TrafficJunction? BusiestJunction()
    {
        TrafficCar[] cars = host.FindComponents<TrafficCar>();
        return host.FindComponents<TrafficJunction>()
            .Where(j => MathF.Abs(j.transform.position.X) < Line(6) && MathF.Abs(j.transform.position.Z) < Line(6))
            .MaxBy(j => cars.Count(c => Vector3.Distance(c.transform.position, j.transform.position) < 24f));
    }

    Vector2 PointAt(float s)
    {
        for (int i = 1; i < loop.Count; i++)
        {
            float len = Vector2.Distance(loop[i - 1], loop[i]);
            if (s <= len) return Vector2.Lerp(loop[i - 1], loop[i], len > 0 ? s / len : 0);
            s -= len;
        }
        return loop[^1];
    }
}
