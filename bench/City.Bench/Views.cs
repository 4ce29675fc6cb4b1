using System.Numerics;
using CityDrive.Content.City;
using CityDrive.Engine;
using CityDrive.Engine.Rendering;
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
                return;
            case "junction":
                transform.position = new Vector3(Line(4) + LaneOffset, 3.2f, Line(4) - 26f);
                transform.LookAt(new Vector3(Line(4) - 4f, 1.2f, Line(4) + 6f), Vector3.UnitY);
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
