using System.Numerics;
using CityDrive.Engine;
using CityDrive.Engine.Rendering;

namespace CityDrive.Content.City;

/// <summary>
/// The city's generated meshes and its materials, registered on a host under the names the city scene file uses.
/// They are made from the plan of the city's seed when the city is first loaded on a host, not with the content
/// library, so scenes that never show the city do not pay for them.
/// </summary>
public sealed class CityAssets
{
    readonly Dictionary<string, Mesh> meshes = [];

    public CityPlan plan { get; }
    public CityLooks looks { get; } = new();

    CityAssets(GameHost host, CityPlan plan)
    {
        this.plan = plan;
        foreach (var m in looks.all) host.assets.Register(m.name, m);
        Add(host, StreetMeshes.Ground(plan.seed), GroundMesh);
        foreach (var block in plan.blocks)
        {
            Add(host, StreetMeshes.Block(block), SlabMesh(block));
            if (block.buildings.Count == 0) continue;
            var buildings = BuildingMeshes.Build(block);
            Mesh walls = Add(host, buildings.walls, BuildingsMesh(block));
            // The windows and the far boxes claim the walls' box, so the renderer measures all three from one square
            // of ground and a block changes to its boxes as a whole.
            Add(host, buildings.windows, WindowsMesh(block)).bounds = walls.bounds;
            Add(host, buildings.far, FarBuildingsMesh(block)).bounds = walls.bounds;
        }
        foreach (var road in plan.roads.roads) Add(host, StreetMeshes.Road(road), RoadMesh(road));
        foreach (var node in plan.roads.junctions) Add(host, StreetMeshes.Junction(node), JunctionMesh(node));
        foreach (var (cell, props) in FurnitureCells(plan))
        {
            MeshBuilder b = new(2), far = new();
            foreach (var p in props)
            {
                PropMeshes.AddFixed(b, p, Vector3.Zero);
                PropMeshes.AddFar(far, p);
            }
            Mesh near = Add(host, b, FurnitureMesh(cell));
            if (!far.isEmpty) Add(host, far, FarFurnitureMesh(cell)).bounds = near.bounds;
        }
        for (int k = 0; k < plan.hills.Count; k++) Add(host, TerrainMeshes.Hill(plan.hills[k], plan.seed), HillMesh(k));
        foreach (float x in CityPlan.TunnelX) Add(host, TerrainMeshes.Tunnel(x), TunnelMesh(x));
        Add(host, CityEdge.Mesh(), EdgeMesh);
        Add(host, PropMeshes.Bollard(), PropMeshes.BollardMesh);
        Add(host, PropMeshes.Fence(), PropMeshes.FenceMesh);
        for (int v = 0; v < PropMeshes.SignVariants; v++) Add(host, PropMeshes.Sign(v), PropMeshes.SignMesh(v));
        Add(host, ParkingMarker(), ParkingMarkerMesh);
    }

    /// <summary>The city's assets on a host, made and registered on first use.</summary>
    public static CityAssets For(GameHost host)
    {
        if (host.services.TryGet<CityAssets>(out var existing)) return existing;
        var assets = new CityAssets(host, CityPlan.For(CityPlan.DefaultSeed));
        host.services.Register(assets);
        return assets;
    }

    Mesh Add(GameHost host, MeshBuilder b, string name)
    {
        var mesh = b.Build(name);
        meshes.Add(name, mesh);
        host.assets.Register(name, mesh);
        return mesh;
    }

    public Mesh Mesh(string name) => meshes[name];

    public IEnumerable<string> meshNames => meshes.Keys;

    public const string GroundMesh = "City Ground", ParkingMarkerMesh = "City Parking Marker", EdgeMesh = "City Edge";
    public static string SlabMesh(BlockPlan b) => $"City {b.name} Slab";
    public static string BuildingsMesh(BlockPlan b) => $"City {b.name} Buildings";
    public static string WindowsMesh(BlockPlan b) => $"City {b.name} Lit Windows";
    public static string FarBuildingsMesh(BlockPlan b) => $"City {b.name} Far Buildings";
    public static string RoadMesh(RoadChain r) => $"City {r.name}";
    public static string JunctionMesh(RoadNode n) => $"City Junction {n.id:000}";
    public static string FurnitureMesh((int x, int z) cell) => $"City Furniture {cell.x},{cell.z}";
    public static string FarFurnitureMesh((int x, int z) cell) => $"City Far Furniture {cell.x},{cell.z}";
    public static string HillMesh(int k) => $"City Hill {k}";
    public static string TunnelMesh(float x) => x < 0 ? "City Tunnel West" : "City Tunnel East";

    /// <summary>Fixed furniture grouped by squares of one street pitch, so each group is culled with its part of town.</summary>
    public static IEnumerable<((int x, int z) cell, List<PropPlan> props)> FurnitureCells(CityPlan plan) =>
        plan.props.Where(p => !p.loose)
            .GroupBy(p => ((int)MathF.Floor(p.position.X / CityLayout.Pitch), (int)MathF.Floor(p.position.Z / CityLayout.Pitch)))
            .OrderBy(g => g.Key.Item1).ThenBy(g => g.Key.Item2)
            .Select(g => (g.Key, g.ToList()));

    /// <summary>A glowing frame on the ground round a free parking bay.</summary>
    static MeshBuilder ParkingMarker()
    {
        var b = new MeshBuilder();
        Color c = new(0.2f, 0.8f, 1f);
        float w = Furniture.BaySize / 2f - 0.25f, d = Furniture.BayDepth / 2f - 0.3f, t = 0.12f, y = 0.02f;
        b.Quad(0, new(-w, y, -d), new(-w, y, d), new(-w + t, y, d), new(-w + t, y, -d), Vector3.UnitY, c);
        b.Quad(0, new(w - t, y, -d), new(w - t, y, d), new(w, y, d), new(w, y, -d), Vector3.UnitY, c);
        b.Quad(0, new(-w, y, -d), new(-w, y, -d + t), new(w, y, -d + t), new(w, y, -d), Vector3.UnitY, c);
        b.Quad(0, new(-w, y, d - t), new(-w, y, d), new(w, y, d), new(w, y, d - t), Vector3.UnitY, c);
        // A "P" in the middle of the bay.
        b.Quad(0, new(-0.35f, y, -0.6f), new(-0.35f, y, 0.6f), new(-0.2f, y, 0.6f), new(-0.2f, y, -0.6f), Vector3.UnitY, c);
        b.Quad(0, new(-0.2f, y, 0.45f), new(-0.2f, y, 0.6f), new(0.3f, y, 0.6f), new(0.3f, y, 0.45f), Vector3.UnitY, c);
        b.Quad(0, new(-0.2f, y, 0.0f), new(-0.2f, y, 0.15f), new(0.3f, y, 0.15f), new(0.3f, y, 0.0f), Vector3.UnitY, c);
        b.Quad(0, new(0.15f, y, 0.0f), new(0.15f, y, 0.6f), new(0.3f, y, 0.6f), new(0.3f, y, 0.0f), Vector3.UnitY, c);
        return b;
    }
}
