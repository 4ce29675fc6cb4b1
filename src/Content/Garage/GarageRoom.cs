/*
 * Assembles the garage from catalogue meshes and palette materials, centred on the origin with the
 * floor near y = 0. Build places the shell first, then the furnishings and lights, then the
 * turntable with the car as its child, and last the camera. Nearly everything visible goes through
 * Piece, which makes one unparented object per mesh, so positions are world positions. Apart from
 * the turntable, nothing is given a component here to move it, and the car turns only because it
 * hangs under the platform.
 */
using System.Numerics;
using CityDrive.Content.Cars;
using CityDrive.Content.Looks;
using CityDrive.Engine;
using CityDrive.Engine.Rendering;
using CityDrive.Game;

namespace CityDrive.Content.Garage;

/// <summary>
/// The garage's room: a dark polished floor, walls with a glowing accent line, ceiling light panels over a turning
/// platform that carries the show car, and the camera that frames the car beside the menu.
/// </summary>
public static class GarageRoom
{
    /// <summary>The garage car's default paint, the colour every visit starts from.</summary>
    public static readonly Color DefaultPaint = new(0.80f, 0.12f, 0.10f);

    /// <summary>
    /// The walls stand at x = ±11 and z = ±9. These numbers only position pieces and scale no mesh,
    /// so a change of room size also needs matching floor, wall and accent meshes in the catalogue.
    /// </summary>
    const float Width = 22f, Depth = 18f, Height = 6.5f;

    /// <summary>
    /// Returns the painter of the show car, already set to the default paint and parented to the
    /// turntable.
    /// </summary>
    public static CarPainter Build(GameHost host, ContentLibrary lib)
    {
        Palette looks = lib.palette;

        // The shell casts no shadows: a shadow-casting ceiling would stand in the way of the key
        // light, which slants down from above. The ceiling reuses the floor's mesh, and each is
        // moved 0.05 outwards from the room.
        Piece(host, "Floor", lib.Mesh(MeshCatalog.GarageFloor), new Vector3(0, -0.05f, 0), looks.garageFloor, shadows: false);
        Piece(host, "Ceiling", lib.Mesh(MeshCatalog.GarageFloor), new Vector3(0, Height + 0.05f, 0), looks.garageCeiling, shadows: false);
        Piece(host, "Back Wall", lib.Mesh(MeshCatalog.GarageWallLong), new Vector3(0, Height / 2, Depth / 2), looks.garageWall, shadows: false);
        Piece(host, "Front Wall", lib.Mesh(MeshCatalog.GarageWallLong), new Vector3(0, Height / 2, -Depth / 2), looks.garageWall, shadows: false);
        Piece(host, "Left Wall", lib.Mesh(MeshCatalog.GarageWallShort), new Vector3(-Width / 2, Height / 2, 0), looks.garageWall, shadows: false);
        Piece(host, "Right Wall", lib.Mesh(MeshCatalog.GarageWallShort), new Vector3(Width / 2, Height / 2, 0), looks.garageWall, shadows: false);
        // The strips sit 0.12 inside the wall positions, here at z = 8.88, so that the walls do
        // not hide them. The front wall gets none; it is behind the camera.
        Piece(host, "Accent Back", lib.Mesh(MeshCatalog.GarageAccentLong), new Vector3(0, 1.2f, Depth / 2 - 0.12f), looks.garageAccent, shadows: false);
        Piece(host, "Accent Left", lib.Mesh(MeshCatalog.GarageAccentShort), new Vector3(-Width / 2 + 0.12f, 1.2f, 0), looks.garageAccent, shadows: false);
        Piece(host, "Accent Right", lib.Mesh(MeshCatalog.GarageAccentShort), new Vector3(Width / 2 - 0.12f, 1.2f, 0), looks.garageAccent, shadows: false);
        Furnish(host, lib, looks);

        Lights(host, lib, looks);

        var platform = Piece(host, "Turntable", lib.Mesh(MeshCatalog.Turntable), new Vector3(0, 0.1f, 0), looks.turntable, shadows: false);
        // At 12 degrees a second a full turn takes 30 seconds.
        platform.AddComponent<Turntable>().degreesPerSecond = 12f;
        // A separate object and not a child of the platform, so the rim stays still while the
        // platform turns.
        Piece(host, "Turntable Rim", lib.Mesh(MeshCatalog.TurntableRim), new Vector3(0, 0.04f, 0), looks.garageAccent, shadows: false);

        CarPainter car = CarModelBuilder.BuildShowcase(host);
        car.bodyColor = DefaultPaint;
        car.transform.SetParent(platform.transform, false);
        // Local to the platform, which is at y = 0.1, so the car's origin ends up 0.22 above the
        // ground.
        car.transform.localPosition = new Vector3(0, 0.12f, 0);
        // A heading of 200 degrees points the car's +z axis mostly towards -z, the camera's side
        // of the room, and a little to the left. This is only the starting view, as the platform
        // then turns it.
        car.transform.localEulerAngles = new Vector3(0, 200f, 0);

        Camera(host);
        return car;
    }

    /// <summary>A roller door, a tool cabinet, stacked tyres, a lit sign and the yellow floor lines of the bay.</summary>
    static void Furnish(GameHost host, ContentLibrary lib, Palette looks)
    {
        // Fourteen slats 0.3 apart run from y = 0.16 to 4.06, and the head piece at 4.4 closes the
        // top. A change to the count or the spacing has to move the head as well.
        Mesh slat = lib.Mesh(MeshCatalog.GarageDoorSlat);
        for (int i = 0; i < 14; i++)
            Piece(host, $"Door Slat {i}", slat, new Vector3(-4.5f, 0.16f + i * 0.3f, Depth / 2 - 0.14f), looks.garageDoor, shadows: false);
        Piece(host, "Door Frame", lib.Mesh(MeshCatalog.GarageDoorHead), new Vector3(-4.5f, 4.4f, Depth / 2 - 0.18f), looks.garageWall, shadows: false);

        Piece(host, "Tool Cabinet", lib.Mesh(MeshCatalog.ToolCabinet), new Vector3(2.4f, 0.55f, Depth / 2 - 0.45f), looks.garageBench, shadows: true);
        // The drawer lines are 0.29 nearer the room than the cabinet's centre, to show on its
        // front, at heights 0.25, 0.49, 0.73 and 0.97.
        for (int i = 0; i < 4; i++)
            Piece(host, $"Drawer {i}", lib.Mesh(MeshCatalog.DrawerLine), new Vector3(2.4f, 0.25f + i * 0.24f, Depth / 2 - 0.74f), looks.garageCeiling, shadows: false);
        Piece(host, "Sign", lib.Mesh(MeshCatalog.GarageSign), new Vector3(2.4f, 3.4f, Depth / 2 - 0.12f), looks.garageSign, shadows: false);

        // The step of 0.26 stacks the tyres, and the first centre is half a step up so that the
        // stack starts at the floor. The second stack continues the numbering with Tyre 4 to 6.
        for (int i = 0; i < 4; i++)
            Piece(host, $"Tyre {i}", lib.Mesh(MeshCatalog.Tyre), new Vector3(-8.6f, 0.13f + i * 0.26f, 6.8f), looks.tyre, shadows: true);
        for (int i = 0; i < 3; i++)
            Piece(host, $"Tyre {i + 4}", lib.Mesh(MeshCatalog.Tyre), new Vector3(-7.8f, 0.13f + i * 0.26f, 7.6f), looks.tyre, shadows: true);

        // The bay: a square of yellow lines on the floor around the turntable.
        Mesh line = lib.Mesh(MeshCatalog.FloorLine);
        const float half = 4.6f;
        // Raised 6 mm, since a line level with the floor would flicker against it. One mesh serves
        // all four sides, with the east and west lines turned by 90 degrees.
        Piece(host, "Bay Line N", line, new Vector3(0, 0.006f, half), looks.floorLine, shadows: false);
        Piece(host, "Bay Line S", line, new Vector3(0, 0.006f, -half), looks.floorLine, shadows: false);
        Piece(host, "Bay Line E", line, new Vector3(half, 0.006f, 0), looks.floorLine, shadows: false).transform.eulerAngles = new Vector3(0, 90, 0);
        Piece(host, "Bay Line W", line, new Vector3(-half, 0.006f, 0), looks.floorLine, shadows: false).transform.eulerAngles = new Vector3(0, 90, 0);
    }

    static void Lights(GameHost host, ContentLibrary lib, Palette looks)
    {
        var key = new SceneObject(host, "Key Light");
        // Only the angle is set, not a position. A pitch of 62 degrees brings the light down
        // steeply, so shadows fall close to the objects that cast them.
        key.transform.eulerAngles = new Vector3(62f, 20f, 0f);
        var sun = key.AddComponent<Light>();
        sun.intensity = 0.55f;
        sun.color = new Color(1f, 0.97f, 0.92f);
        sun.shadows = LightShadows.Hard;

        Vector3[] panels = [new(-3f, Height - 0.06f, -2.5f), new(3f, Height - 0.06f, -2.5f), new(-3f, Height - 0.06f, 2.5f), new(3f, Height - 0.06f, 2.5f)];
        for (int i = 0; i < panels.Length; i++)
        {
            SceneObject panel = Piece(host, $"Light Panel {i}", lib.Mesh(MeshCatalog.LightPanel), panels[i], looks.lightPanel, shadows: false);
            var lamp = new SceneObject(host, $"Ceiling Lamp {i}");
            lamp.transform.SetParent(panel.transform, false);
            // The panels are neither scaled nor turned, so this puts each lamp 0.8 below its
            // panel, at a height of 5.64.
            lamp.transform.localPosition = new Vector3(0, -0.8f, 0);
            var light = lamp.AddComponent<Light>();
            light.type = LightType.Point;
            light.intensity = 1.2f;
            // Enough for the nearest floor corner: from a lamp at (3, 5.64, 2.5) to (11, 0, 9) is
            // about 11.75.
            light.range = 12f;
            light.color = new Color(1f, 0.96f, 0.9f);
        }
        var glow = new SceneObject(host, "Accent Glow");
        // A blue light 1.5 in front of the back wall. Its range of 9 reaches the car, about 7.5
        // away, and lights the side turned from the camera.
        glow.transform.position = new Vector3(0, 1.0f, Depth / 2 - 1.5f);
        var fill = glow.AddComponent<Light>();
        fill.type = LightType.Point;
        fill.intensity = 0.8f;
        fill.range = 9f;
        fill.color = new Color(0.25f, 0.65f, 1f);
    }

    static void Camera(GameHost host)
    {
        var o = new SceneObject(host, "Garage Camera") { tag = Tags.MainCamera };
        o.transform.position = new Vector3(2.6f, 2.1f, -7.4f);
        // Aims 1.9 to the right of the turntable's centre, which moves the car to the left of the
        // picture and leaves the right side for the menu panel.
        o.transform.LookAt(new Vector3(1.9f, 0.7f, 0f), Vector3.UnitY);
        var camera = o.AddComponent<Engine.Rendering.Camera>();
        camera.fieldOfView = 50f;
        camera.background = CameraBackground.SolidColor;
        camera.backgroundColor = new Color(0.05f, 0.05f, 0.06f);
        // Far more than needed: the room's longest diagonal is about 29.
        camera.farClipPlane = 80f;
    }

    /// <summary>
    /// Sets no rotation or scale; callers that need a turn, a parent or another component apply it
    /// to the returned object.
    /// </summary>
    static SceneObject Piece(GameHost host, string name, Mesh mesh, Vector3 position, Material material, bool shadows)
    {
        var o = new SceneObject(host, name);
        o.transform.position = position;
        var r = o.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.assignedMaterial = material;
        r.castShadows = shadows;
        return o;
    }
}
