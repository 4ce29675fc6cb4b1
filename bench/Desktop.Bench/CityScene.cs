/*
 * Builds a repeatable city scene for frame-rate measurement and keeps it moving. Build creates the
 * lights, camera, ground, buildings and cars, drawing heights, colours and traffic from one random
 * sequence, and ends with BuildHud. From then on two behaviours do the work each frame:
 * StreetDriver places its car from the fields Build filled in, and Flyover places the camera from
 * the clock alone.
 */
using System.Numerics;
using CityDrive.Engine;
using CityDrive.Engine.Rendering;
using CityDrive.Engine.UI;
using EngineColor = CityDrive.Engine.Color;

namespace Desktop.Bench;

/// <summary>
/// A city-like load: 3,000 static boxes on a street grid, 100 cars driving the streets with lit lamps, a sun with
/// shadows, a few street lights, and a HUD of 20 elements.
/// </summary>
static class CityScene
{
    public const int buildings = 3000, cars = 100, hudElements = 20;
    /// <summary>
    /// Distance between building centres. With footprints 8 wide it leaves streets 4 wide for car
    /// bodies of 1.8.
    /// </summary>
    const float block = 12f;

    public static void Build(GameHost host)
    {
        // The fixed seed gives the same city on each load, which keeps runs comparable. Values are
        // drawn in order, so an extra draw shifts those of everything created after it.
        var random = new Random(7);
        var sun = new SceneObject(host, "Sun").AddComponent<Light>();
        sun.shadows = LightShadows.Hard;
        sun.transform.eulerAngles = new Vector3(45, -30, 0);

        var camera = new SceneObject(host, "Main Camera") { tag = Tags.MainCamera }.AddComponent<Camera>();
        camera.farClipPlane = 600;
        camera.sceneObject.AddComponent<Flyover>();

        // The smallest square grid that holds the buildings: the root of 3000 is about 54.8, so
        // side is 55 and extent 660. The last row gets only 30 buildings.
        int side = (int)MathF.Ceiling(MathF.Sqrt(buildings));
        float extent = side * block;
        var ground = new SceneObject(host, "Ground").AddComponent<MeshRenderer>();
        ground.mesh = Primitives.Plane(extent + 40, extent + 40);
        ground.assignedMaterial = new Material("Asphalt") { color = new EngineColor(0.3f, 0.3f, 0.32f) };
        ground.isStatic = true;
        // The ground only receives shadows; drawing it into the shadow map would cost a full map of depth.
        ground.castShadows = false;

        var box = Primitives.Box(Vector3.One);
        var facades = Enumerable.Range(0, 8).Select(i => new Material($"Facade {i}")
        {
            color = new EngineColor(0.45f + 0.06f * i, 0.5f + 0.03f * (i % 3), 0.55f - 0.04f * (i % 4)),
        }).ToArray();
        for (int i = 0; i < buildings; i++)
        {
            int gx = i % side, gz = i / side;
            float h = 4 + (float)random.NextDouble() * 26;
            var o = new SceneObject(host, $"Building {i}");
            // Heights run from 4 to just under 30; lifting the box by half its height puts its
            // foot at ground level.
            o.transform.position = new Vector3((gx - side / 2f) * block, h / 2, (gz - side / 2f) * block);
            o.transform.localScale = new Vector3(8, h, 8);
            var r = o.AddComponent<MeshRenderer>();
            r.mesh = box;
            r.assignedMaterial = facades[random.Next(facades.Length)];
            r.isStatic = true;
        }

        var body = Primitives.Box(new Vector3(1.8f, 1.3f, 4.2f));
        var lamp = Primitives.Box(new Vector3(0.4f, 0.2f, 0.1f));
        var headlight = new Material("Headlight") { color = EngineColor.white, emissionColor = new EngineColor(1, 1, 0.85f) };
        var taillight = new Material("Taillight") { color = EngineColor.red, emissionColor = new EngineColor(0.9f, 0.05f, 0.05f) };
        for (int i = 0; i < cars; i++)
        {
            var car = new SceneObject(host, $"Car {i}");
            var r = car.AddComponent<MeshRenderer>();
            r.mesh = body;
            r.assignedMaterial = new Material($"Paint {i}") { color = new EngineColor((float)random.NextDouble(), (float)random.NextDouble(), (float)random.NextDouble()), reflectivity = 0.45f };
            var drive = car.AddComponent<StreetDriver>();
            // The half block moves the lane off the building centres into the middle of a street:
            // with side 55, a draw of 0 gives (0 - 27.5 + 0.5) * 12 = -324, between the buildings
            // at -330 and -318.
            drive.lane = (random.Next(side) - side / 2f + 0.5f) * block;
            drive.alongX = i % 2 == 0;
            drive.speed = 8 + (float)random.NextDouble() * 10;
            drive.offset = (float)random.NextDouble() * extent;
            drive.extent = extent;
            foreach (var (x, z, m) in new[] { (-0.6f, 2.1f, headlight), (0.6f, 2.1f, headlight), (-0.6f, -2.1f, taillight), (0.6f, -2.1f, taillight) })
            {
                var l = new SceneObject(host, "Lamp").AddComponent<MeshRenderer>();
                l.transform.SetParent(car.transform, false);
                l.transform.localPosition = new Vector3(x, 0.1f, z);
                l.mesh = lamp;
                l.assignedMaterial = m;
                l.castShadows = false;
            }
        }
        for (int i = 0; i < 8; i++)
        {
            var light = new SceneObject(host, $"Street Light {i}").AddComponent<Light>();
            light.type = LightType.Point;
            light.range = 20;
            light.color = new EngineColor(1, 0.8f, 0.5f);
            light.transform.position = new Vector3((i - 4) * block * 2 + block / 2, 5, block / 2);
        }
        BuildHud(host);
    }

    static void BuildHud(GameHost host)
    {
        var canvas = UiFactory.CreateCanvas(host, "HUD");
        var t = canvas.transform;
        int made = 0;
        UiFactory.CreateText(t, "Speed", new(1, 0), new(200, 60), new(-20, 20), "88 km/h", 40, TextPlacement.BottomRight); made++;
        UiFactory.CreateText(t, "Fuel", new(0, 1), new(200, 30), new(20, -20), "Fuel 63%", 22, TextPlacement.TopLeft); made++;
        var rev = UiFactory.CreateImage(t, "Rev", new(1, 0), new(160, 160), new(-20, 90), new EngineColor(1, 0.6f, 0.1f, 0.9f));
        rev.type = ImageType.Filled; rev.fillMethod = FillMethod.Radial360; rev.fillAmount = 0.7f; made++;
        // Markers fill what the fixed elements leave: three are made already and four are held
        // back for the buttons, which count as two each. A total of 20 gives 13 markers.
        for (int i = 0; made < hudElements - 4; i++, made++)
            UiFactory.CreateImage(t, $"Marker {i}", new(0.5f, 0.5f), new(24, 24), new(-300 + i * 45, 150), new EngineColor(0.7f, 0.3f, 1f, 0.8f));
        UiFactory.CreateButton(t, "Nitro", new(0, 0), new(120, 50), new(20, 20), "NITRO"); made += 2;
        UiFactory.CreateButton(t, "Repair", new(0, 0), new(120, 50), new(160, 20), "REPAIR"); made += 2;
    }
}

/// <summary>Drives a car up and down one street, wrapping at the city's edge.</summary>
sealed class StreetDriver : Behaviour
{
    public float lane, speed, offset, extent;
    public bool alongX;

    protected override void OnFrame()
    {
        // The remainder sends a car past the far end back to the start: with extent 660, 659.9 +
        // 0.3 becomes 0.2, so along jumps to -329.8. extent must be set before the first frame, as
        // a remainder by zero is NaN.
        offset = (offset + speed * time.deltaTime) % extent;
        float along = offset - extent / 2;
        transform.position = alongX ? new Vector3(along, 0.65f, lane) : new Vector3(lane, 0.65f, along);
        transform.eulerAngles = new Vector3(0, alongX ? 90 : 0, 0);
    }
}

/// <summary>Flies the camera slowly over the city, looking ahead and down, so culling and shadows keep changing.</summary>
sealed class Flyover : Behaviour
{
    protected override void OnFrame()
    {
        float t = time.time * 0.1f;
        // A lap takes about 63 s of scene time. Height 35 clears the tallest buildings, and the
        // aim point runs 0.8 radians ahead on a smaller circle.
        transform.position = new Vector3(MathF.Sin(t) * 150, 35, MathF.Cos(t) * 150);
        transform.LookAt(new Vector3(MathF.Sin(t + 0.8f) * 60, 0, MathF.Cos(t + 0.8f) * 60), Vector3.UnitY);
    }
}
