using System.Numerics;
using CityDrive.Engine;
using CityDrive.Engine.Physics;
using CityDrive.Engine.Rendering;
using CityDrive.Game;
using static CityDrive.Content.City.CityLayout;

namespace CityDrive.Content.City;

/// <summary>
/// The city's world: sun, sky and fog, the ground, blocks with their buildings, roads and junctions, furniture, the
/// loose props, hills and tunnels, parking bays and mission places. Everything comes from the plan of the city's
/// seed, so building it again gives the same scene. The driving scene puts its cars, HUD and camera in it.
/// </summary>
public static class CitySceneBuilder
{
    /// <summary>The player starts on the main north-south street, heading north towards downtown.</summary>
    public static readonly Vector3 CarStart = new(Line(4) + LaneOffset, 0.1f, Line(2) + 30f);

    /// <summary>Builds the world and returns its lanes, for <see cref="AddTraffic"/> once the camera exists.</summary>
    public static List<(RoadChain road, bool forward, VeltWaypointsContainer piece)> BuildWorld(GameHost host)
    {
        var assets = CityAssets.For(host);
        var plan = assets.plan;

        Air(host);
        Ground(host, assets);
        Blocks(host, assets);
        Roads(host, assets);
        Furniture(host, assets);
        LooseProps(host, assets);
        Hills(host, assets);
        Edge(host, assets);
        Places(host, assets, "Parking Places", "Parking Place", plan.parkingPlaces, marker: true);
        Places(host, assets, "Mission Places", "Mission Place", plan.missionPlaces, marker: false);
        return CityTraffic.Lanes(host, plan);

    }

    /// <summary>The traffic and police cars on the lanes, switched on and off round <paramref name="camera"/>; returns their holder.</summary>
    public static SceneObject AddTraffic(GameHost host, List<(RoadChain road, bool forward, VeltWaypointsContainer piece)> lanes, SceneObject camera)
    {
        CityAssets assets = CityAssets.For(host);
        return CityTraffic.Cars(host, lanes, camera, assets.looks.police, assets.plan.seed);
    }

    /// <summary>A late-afternoon sun from the south-west, a hazy horizon and fog that hides the far plane.</summary>
    static void Air(GameHost host)
    {
        var sun = new SceneObject(host, "Sun");
        sun.transform.eulerAngles = new Vector3(36f, 40f, 0f);
        var light = sun.AddComponent<Light>();
        light.shadows = LightShadows.Hard;
        light.intensity = 1.05f;
        light.color = new Color(1f, 0.94f, 0.84f);
        var air = new SceneObject(host, "Atmosphere").AddComponent<SceneAtmosphere>();
        air.ambientSkyColor = new Color(0.55f, 0.60f, 0.70f);
        air.ambientGroundColor = new Color(0.34f, 0.31f, 0.27f);
        air.fogDensity = 1.9f / FarClip;
        air.fogColor = new Color(0.78f, 0.80f, 0.82f);
        air.skyHorizonColor = new Color(0.80f, 0.81f, 0.82f);
        air.skyTopColor = new Color(0.27f, 0.46f, 0.78f);
        air.skyGroundColor = new Color(0.45f, 0.45f, 0.44f);
    }

    public const float FarClip = 480f;

    static MeshRenderer Draw(SceneObject o, Mesh mesh, Material[] materials, bool casts, bool isStatic = true, float from = 0f, float upTo = 0f)
    {
        var r = o.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.assignedMaterials = materials;
        r.castShadows = casts;
        r.isStatic = isStatic;
        r.minDrawDistance = from;
        r.maxDrawDistance = upTo;
        return r;
    }

    static SceneObject Child(GameHost host, SceneObject parent, string name)
    {
        var o = new SceneObject(host, name);
        o.transform.SetParent(parent.transform, false);
        return o;
    }

    static void Ground(GameHost host, CityAssets assets)
    {
        var ground = new SceneObject(host, "Ground");
        Draw(ground, assets.Mesh(CityAssets.GroundMesh), [assets.looks.plain], casts: false);
        var floor = ground.AddComponent<BoxCollider>();
        floor.size = new Vector3(WorldHalfSize * 2f, 1f, WorldHalfSize * 2f);
        floor.center = new Vector3(0, -0.5f, 0);
        // Walls round the edge of the world keep cars from driving off it.
        foreach (var (centre, size) in new[]
                 {
                     (new Vector3(0, 3, WorldHalfSize), new Vector3(WorldHalfSize * 2, 6, 1)), (new Vector3(0, 3, -WorldHalfSize), new Vector3(WorldHalfSize * 2, 6, 1)),
                     (new Vector3(WorldHalfSize, 3, 0), new Vector3(1, 6, WorldHalfSize * 2)), (new Vector3(-WorldHalfSize, 3, 0), new Vector3(1, 6, WorldHalfSize * 2)),
                 })
        {
            var wall = ground.AddComponent<BoxCollider>();
            wall.center = centre;
            wall.size = size;
        }
    }

    static void Blocks(GameHost host, CityAssets assets)
    {
        var root = new SceneObject(host, "Blocks");
        foreach (var block in assets.plan.blocks)
        {
            var o = Child(host, root, block.name);
            Draw(o, assets.Mesh(CityAssets.SlabMesh(block)), [assets.looks.plain], casts: false);
            // The slab's own triangles collide, so a rounded corner has its kerb where it is drawn.
            o.AddComponent<MeshCollider>();
            if (block.buildings.Count == 0) continue;
            var buildings = Child(host, o, "Buildings");
            Draw(buildings, assets.Mesh(CityAssets.BuildingsMesh(block)), assets.looks.BuildingSlots, casts: true, upTo: DrawDistances.Buildings);
            var boxes = BuildingMeshes.Boxes(block).ToList();
            foreach (var (centre, size) in boxes) Box(buildings, centre, size);
            // The walls hide the streets behind them; a little inside the walls, so a facade's relief never pokes past.
            var solid = buildings.AddComponent<Occluder>();
            solid.centres = [.. boxes.Select(b => b.centre)];
            solid.sizes = [.. boxes.Select(b => Vector3.Max(b.size - new Vector3(0.6f), Vector3.Zero))];
            Draw(Child(host, buildings, "Lit Windows"), assets.Mesh(CityAssets.WindowsMesh(block)), [assets.looks.glow], casts: false, upTo: DrawDistances.Buildings);
            Draw(Child(host, buildings, "Far Buildings"), assets.Mesh(CityAssets.FarBuildingsMesh(block)), [assets.looks.plain], casts: true, from: DrawDistances.Buildings);
        }
    }

    static void Box(SceneObject o, Vector3 centre, Vector3 size)
    {
        var box = o.AddComponent<BoxCollider>();
        box.center = centre;
        box.size = size;
    }

    static void Roads(GameHost host, CityAssets assets)
    {
        var root = new SceneObject(host, "Roads");
        // The road graph itself, for the minimap and its routes.
        root.AddComponent<RoadMap>().roads = assets.plan.roads.roads
            .Select(r => new RoadLine { centre = [.. r.centre], from = r.from.id, to = r.to.id }).ToList();
        foreach (var road in assets.plan.roads.roads)
            Draw(Child(host, root, $"{road.name} Surface"), assets.Mesh(CityAssets.RoadMesh(road)), [assets.looks.plain], casts: false);
        foreach (var node in assets.plan.roads.junctions)
            Draw(Child(host, root, $"Junction {node.id:000}"), assets.Mesh(CityAssets.JunctionMesh(node)), [assets.looks.plain], casts: false);
    }

    static void Furniture(GameHost host, CityAssets assets)
    {
        var root = new SceneObject(host, "Furniture");
        foreach (var (cell, props) in CityAssets.FurnitureCells(assets.plan))
        {
            var o = Child(host, root, $"Furniture {cell.x},{cell.z}");
            Draw(o, assets.Mesh(CityAssets.FurnitureMesh(cell)), [assets.looks.plain, assets.looks.glow], casts: true, upTo: DrawDistances.Furniture);
            // Beyond, the trees and parked cars as single shapes: parks and car parks still read from above.
            if (props.Any(p => PropMeshes.ShowsFar(p.kind))) Draw(Child(host, o, "Far Furniture"), assets.Mesh(CityAssets.FarFurnitureMesh(cell)), [assets.looks.plain], casts: false, from: DrawDistances.Furniture);
            foreach (var p in props)
            {
                var (centre, size) = PropMeshes.Collider(p);
                Box(o, centre, size);
            }
        }
    }

    /// <summary>Posts, signs and fence panels: kinematic bodies until a hard hit frees them.</summary>
    static void LooseProps(GameHost host, CityAssets assets)
    {
        var root = new SceneObject(host, "Loose Props");
        int n = 0;
        foreach (var p in assets.plan.props.Where(p => p.loose))
        {
            var (mesh, size, mass) = p.kind switch
            {
                PropKind.Bollard => (PropMeshes.BollardMesh, PropMeshes.BollardSize, 40f),
                PropKind.Sign => (PropMeshes.SignMesh(p.variant), PropMeshes.SignSize, 25f),
                _ => (PropMeshes.FenceMesh, PropMeshes.FenceSize, 30f),
            };
            var o = Child(host, root, $"{p.kind} {n++:000}");
            o.transform.localPosition = p.position;
            o.transform.localEulerAngles = new Vector3(0, p.heading, 0);
            Draw(o, assets.Mesh(mesh), [assets.looks.plain], casts: true, upTo: p.kind == PropKind.Sign ? DrawDistances.Furniture : DrawDistances.LooseProps);
            o.AddComponent<StaticUntilLoose>();
            var box = o.AddComponent<BoxCollider>();
            box.size = size;
            box.center = new Vector3(0, size.Y / 2f, 0);
            var body = o.AddComponent<RigidBody>();
            body.mass = mass;
            body.isKinematic = true;
            o.AddComponent<PropDamage>();
        }
    }

    static void Hills(GameHost host, CityAssets assets)
    {
        var root = new SceneObject(host, "Hills");
        for (int k = 0; k < assets.plan.hills.Count; k++)
        {
            var o = Child(host, root, $"Hill {k}");
            Draw(o, assets.Mesh(CityAssets.HillMesh(k)), [assets.looks.plain], casts: true);
            o.AddComponent<MeshCollider>();
        }
        foreach (float x in CityPlan.TunnelX)
        {
            string name = x < 0 ? "Tunnel West" : "Tunnel East";
            var tunnel = Child(host, root, name);
            Draw(tunnel, assets.Mesh(CityAssets.TunnelMesh(x)), [assets.looks.plain, assets.looks.glow], casts: true);
            float length = TunnelEnd - TunnelStart, mid = (TunnelStart + TunnelEnd) / 2f;
            foreach (float side in new[] { -1f, 1f })
                Box(tunnel, new Vector3(x + side * (TunnelHalfWidth + 0.5f), TunnelHeight / 2f, mid), new Vector3(1f, TunnelHeight, length));
            Box(tunnel, new Vector3(x, TunnelHeight + 0.5f, mid), new Vector3(TunnelHalfWidth * 2f + 2f, 1f, length));
            // The zone a car is in the tunnel: the engine's sound takes the tunnel's reverb there.
            var zone = Child(host, tunnel, "Tunnel Zone");
            var trigger = zone.AddComponent<BoxCollider>();
            trigger.isTrigger = true;
            trigger.center = new Vector3(x, TunnelHeight / 2f, mid);
            trigger.size = new Vector3(TunnelHalfWidth * 2f, TunnelHeight, length);
            zone.AddComponent<TunelScript>();
            for (int k = 0; k < 3; k++)
            {
                var lamp = Child(host, tunnel, $"Tunnel Light {k}");
                lamp.transform.localPosition = new Vector3(x, TunnelHeight - 0.8f, TunnelStart + length * (k + 0.5f) / 3f);
                var l = lamp.AddComponent<Light>();
                l.type = LightType.Point;
                l.range = 28f;
                l.intensity = 0.8f;
                l.color = CityLooks.TunnelLight;
            }
        }
    }

    /// <summary>The barrier round the outside of the ring road: one drawn mesh, a turned box per straight piece.</summary>
    static void Edge(GameHost host, CityAssets assets)
    {
        var root = new SceneObject(host, "City Edge");
        Draw(root, assets.Mesh(CityAssets.EdgeMesh), [assets.looks.plain], casts: true);
        int n = 0;
        foreach (var (from, to) in CityEdge.Pieces())
        {
            var piece = Child(host, root, $"Barrier {n++:000}");
            piece.transform.localPosition = new Vector3((from.X + to.X) / 2f, CityEdge.Height / 2f, (from.Y + to.Y) / 2f);
            piece.transform.localEulerAngles = new Vector3(0, Geometry.GroundPlane.Heading(to - from), 0);
            piece.AddComponent<BoxCollider>().size = new Vector3(CityEdge.Thickness, CityEdge.Height, Vector2.Distance(from, to) + CityEdge.Thickness * 0.5f);
        }
    }

    /// <summary>
    /// Watches the player's cars: one that falls through the ground or gets past the barrier is put back on the road.
    /// </summary>
    public static void GuardEdge(GameHost host, IEnumerable<SceneObject> cars)
    {
        var edge = new SceneObject(host, "World Edge").AddComponent<WorldEdge>();
        edge.cars = [.. cars];
        edge.halfSize = CityEdge.HalfSize;
        edge.cornerRadius = CityEdge.CornerRadius;
    }

    static void Places(GameHost host, CityAssets assets, string group, string name, List<Place> places, bool marker)
    {
        var root = new SceneObject(host, group);
        for (int k = 0; k < places.Count; k++)
        {
            var o = Child(host, root, $"{name} {k + 1:00}");
            o.transform.localPosition = places[k].position;
            o.transform.localEulerAngles = new Vector3(0, places[k].heading, 0);
            if (!marker) continue;
            var m = Child(host, o, "Parking Marker");
            Draw(m, assets.Mesh(CityAssets.ParkingMarkerMesh), [assets.looks.glow], casts: false, isStatic: false, upTo: DrawDistances.ParkingMarker);
            // The marker breathes by about 0.15 of its size (2 × 0.0015 per 0.02 s step) every 6.3 s.
            var pulse = o.AddComponent<ParkingIndikator>();
            pulse.indikator = m;
            pulse.heightScale = 0.0015f;
        }
    }
}
