using System.Numerics;
using CityDrive.Content.Driving;
using CityDrive.Content.Looks;
using CityDrive.Engine;
using CityDrive.Engine.Physics;
using CityDrive.Engine.Rendering;
using CityDrive.Game;

namespace CityDrive.Content.Track;

/// <summary>
/// The test track: a walled asphalt pad on grass with a ramp and landing, concrete blocks and crates to hit, a
/// tunnel that changes the engine's reverb and a parking place with its pulsing marker, under the sun; the driving
/// scene's cars, HUD and camera on it. A place to try cars and damage away from the city's traffic. Its own car is
/// a bare model that the recipe's "Resi ga" rigs, as the scene tool does for a car model.
/// </summary>
public static class TrackSceneBuilder
{
    public const string SceneName = "track";

    public static void Build(GameHost host)
    {
        BuildWorld(host);
        DrivingSceneBuilder.Drive(host, CarStart, 600f, bareOwnCar: true);
    }

    public static readonly Vector3 CarStart = new(0f, 0.1f, -60f);

    /// <summary>Creates the track's world on the host, in the scene being built.</summary>
    public static void BuildWorld(GameHost host)
    {
        ContentLibrary lib = ContentLibrary.For(host);

        SceneBasics.Sun(host, 50f, 35f);

        Ground(host, lib);
        Walls(host, lib);
        Ramp(host, lib);
        Obstacles(host, lib);
        Tunnel(host, lib);
        ParkingPlace(host, lib);
    }

    static void Ground(GameHost host, ContentLibrary lib)
    {
        var grass = Flat(host, "Ground", lib.Mesh(MeshCatalog.Ground), Vector3.Zero, lib.palette.grass);
        var ground = grass.AddComponent<BoxCollider>();
        ground.size = new Vector3(MeshCatalog.GroundSize, 1f, MeshCatalog.GroundSize);
        ground.center = new Vector3(0f, -0.5f, 0f);
        Flat(host, "Track Pad", lib.Mesh(MeshCatalog.TrackPad), new Vector3(0f, 0.01f, 0f), lib.palette.asphalt);
        for (int i = -8; i <= 8; i++)
            Flat(host, $"Stripe {i + 8}", lib.Mesh(MeshCatalog.Stripe), new Vector3(0f, 0.02f, i * 12f), lib.palette.stripe);
    }

    static void Walls(GameHost host, ContentLibrary lib)
    {
        float edge = MeshCatalog.TrackPadSize / 2f + 10f;
        (string name, string mesh, Vector3 at)[] walls =
        [
            ("Wall North", MeshCatalog.Wall, new Vector3(0, 1, edge)),
            ("Wall South", MeshCatalog.Wall, new Vector3(0, 1, -edge)),
            ("Wall East", MeshCatalog.WallSide, new Vector3(edge, 1, 0)),
            ("Wall West", MeshCatalog.WallSide, new Vector3(-edge, 1, 0)),
        ];
        foreach (var (name, mesh, at) in walls)
        {
            var wall = Static(host, name, lib.Mesh(mesh), at, lib.palette.concrete);
            wall.AddComponent<BoxCollider>().size = lib.Mesh(mesh).bounds.size;
        }
    }

    /// <summary>A ramp rising 12° towards +z, then a flat landing block to drive over.</summary>
    static void Ramp(GameHost host, ContentLibrary lib)
    {
        var ramp = Static(host, "Ramp", lib.Mesh(MeshCatalog.Ramp), new Vector3(30f, 1.2f, 0f), lib.palette.concrete);
        ramp.transform.eulerAngles = new Vector3(-12f, 0f, 0f);
        ramp.AddComponent<BoxCollider>().size = MeshCatalog.RampSize;
        var landing = Static(host, "Landing", lib.Mesh(MeshCatalog.Landing), new Vector3(30f, 0.8f, 9.8f), lib.palette.concrete);
        landing.AddComponent<BoxCollider>().size = MeshCatalog.LandingSize;
    }

    static void Obstacles(GameHost host, ContentLibrary lib)
    {
        Vector3[] blocks = [new(-25, 0.5f, 10), new(-25, 0.5f, 25), new(-40, 0.5f, 40), new(15, 0.5f, 55)];
        for (int i = 0; i < blocks.Length; i++)
            Static(host, $"Block {i}", lib.Mesh(MeshCatalog.Block), blocks[i], lib.palette.concrete)
                .AddComponent<BoxCollider>().size = MeshCatalog.BlockSize;

        for (int i = 0; i < 6; i++)
        {
            var crate = Static(host, $"Crate {i}", lib.Mesh(MeshCatalog.Crate), new Vector3(-10f + (i % 3) * 1.1f, 0.5f + (i / 3) * 1.02f, 30f), lib.palette.cone, moves: true);
            crate.AddComponent<BoxCollider>().size = MeshCatalog.CrateSize;
            crate.AddComponent<RigidBody>().mass = 40f;
        }
        for (int i = 0; i < 8; i++)
            Static(host, $"Cone {i}", lib.Mesh(MeshCatalog.Cone), new Vector3(-60f + i * 6f, 0.35f, -20f), lib.palette.cone)
                .AddComponent<BoxCollider>().size = new Vector3(0.5f, 0.7f, 0.5f);
    }

    /// <summary>An 80 m concrete tunnel along z on the east side, lit by lamps under its roof, with its reverb zone.</summary>
    static void Tunnel(GameHost host, ContentLibrary lib)
    {
        const float x = 70f, halfWidth = 5.3f - 0.4f;
        var tunnel = new SceneObject(host, "Tunnel");
        tunnel.transform.position = new Vector3(x, 0f, 0f);
        foreach (float side in new[] { -1f, 1f })
        {
            var wall = Static(host, side < 0 ? "Tunnel Wall West" : "Tunnel Wall East", lib.Mesh(MeshCatalog.TunnelWall),
                new Vector3(x + side * halfWidth, MeshCatalog.TunnelWallSize.Y / 2f, 0f), lib.palette.tunnelLining);
            wall.AddComponent<BoxCollider>().size = MeshCatalog.TunnelWallSize;
            wall.transform.SetParent(tunnel.transform, true);
        }
        var roof = Static(host, "Tunnel Roof", lib.Mesh(MeshCatalog.TunnelRoof),
            new Vector3(x, MeshCatalog.TunnelWallSize.Y + MeshCatalog.TunnelRoofSize.Y / 2f, 0f), lib.palette.tunnelLining);
        roof.AddComponent<BoxCollider>().size = MeshCatalog.TunnelRoofSize;
        roof.transform.SetParent(tunnel.transform, true);
        for (int i = 0; i < 8; i++)
        {
            var lamp = Static(host, $"Tunnel Lamp {i}", lib.Mesh(MeshCatalog.TunnelLamp), new Vector3(x, MeshCatalog.TunnelWallSize.Y - 0.05f, -35f + i * 10f), lib.palette.tunnelLamp);
            lamp.GetComponent<MeshRenderer>()!.castShadows = false;
            lamp.transform.SetParent(tunnel.transform, true);
        }

        // The zone fills the bore, so a car's entry and exit are reported at the portals.
        var zone = new SceneObject(host, "Tunnel Reverb Zone");
        zone.transform.SetParent(tunnel.transform, false);
        zone.transform.localPosition = new Vector3(0f, MeshCatalog.TunnelWallSize.Y / 2f, 0f);
        var trigger = zone.AddComponent<BoxCollider>();
        trigger.isTrigger = true;
        trigger.size = new Vector3(2f * halfWidth - MeshCatalog.TunnelWallSize.X, MeshCatalog.TunnelWallSize.Y, MeshCatalog.TunnelWallSize.Z);
        zone.AddComponent<TunelScript>();
    }

    /// <summary>A parking place west of the start whose marker swells gently and back every 6.3 s.</summary>
    static void ParkingPlace(GameHost host, ContentLibrary lib)
    {
        var place = new SceneObject(host, "Parking Place");
        place.transform.position = new Vector3(-60f, 0f, -50f);
        var marker = Flat(host, "Parking Marker", lib.Mesh(MeshCatalog.ParkingMarker), new Vector3(-60f, 0.04f, -50f), lib.palette.parkingMarker);
        marker.transform.SetParent(place.transform, true);
        var pulse = place.AddComponent<ParkingIndikator>();
        pulse.indikator = marker;
        // About 2 × 0.0015 / 0.02 = 0.15 of swell: the marker breathes without covering the lane.
        pulse.heightScale = 0.0015f;
    }

    /// <summary>Ground-level scenery: it receives shadows but casting them would only fill the shadow map.</summary>
    static SceneObject Flat(GameHost host, string name, Mesh mesh, Vector3 position, Material material)
    {
        SceneObject o = Static(host, name, mesh, position, material);
        o.GetComponent<MeshRenderer>()!.castShadows = false;
        return o;
    }

    /// <summary>A drawn object; scenery that never moves is marked static so the renderer batches it.</summary>
    static SceneObject Static(GameHost host, string name, Mesh mesh, Vector3 position, Material material, bool moves = false)
    {
        var o = new SceneObject(host, name);
        o.transform.position = position;
        var r = o.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.assignedMaterial = material;
        r.isStatic = !moves;
        return o;
    }
}
