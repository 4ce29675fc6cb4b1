/*
 * Builds the visible streets of a StreetNetwork as flat boxes under one root object. Draw first
 * lays a square at each node, then walks the street list, adding asphalt, two sidewalks, centre
 * dashes and stop lines per street. Each piece goes through Slab, which turns a centre, rotation
 * and size into a static renderer. The network is only read, so its nodes and streets must be in
 * place before Draw runs; later additions do not appear.
 */
using System.Numerics;
using CityDrive.Content.Geometry;
using CityDrive.Content.Looks;
using CityDrive.Engine;
using CityDrive.Engine.Rendering;

namespace CityDrive.Content.Roads;

/// <summary>
/// Draws a road network's streets: asphalt with a dashed centre line, kerbed sidewalks along both sides, junction
/// squares with stop lines on the lanes that meet there. Scenery only: it casts no shadows and never moves.
/// </summary>
public static class RoadSurface
{
    public const float SidewalkWidth = 3f, KerbHeight = 0.15f;

    /// <summary>How far a junction's square reaches past the streets' edges, rounding the corners a turn cuts.</summary>
    public const float CornerFillet = 3f;

    const float DashLength = 3f, DashGap = 3f;

    public static void Draw(GameHost host, StreetNetwork network)
    {
        ContentLibrary lib = ContentLibrary.For(host);
        Palette palette = lib.palette;
        var root = new SceneObject(host, "Road Surface");
        // Side of the junction square: the road plus one fillet on each side.
        float square = StreetNetwork.RoadWidth + 2f * CornerFillet;

        for (int n = 0; n < network.nodePositions.Count; n++)
            Slab(host, lib, root, $"Junction Square {n:00}", network.nodePositions[n] + new Vector3(0, 0.02f, 0), Quaternion.Identity,
                new Vector3(square, 0.04f, square), palette.asphalt);

        foreach (var (a, b) in network.streetList)
        {
            Vector3 pa = network.nodePositions[a], pb = network.nodePositions[b];
            Vector3 along = Vector3.Normalize(pb - pa), right = GroundPlane.Right(along);
            Quaternion facing = Quat.LookRotation(along, Vector3.UnitY);
            // Half a square is taken off at each end, so the slab stops at the edge of squares it
            // meets head-on.
            float length = Vector3.Distance(pa, pb) - square;
            Vector3 mid = (pa + pb) / 2f;
            string street = $"Street {a:00}-{b:00}";
            Slab(host, lib, root, street, mid + new Vector3(0, 0.02f, 0), facing, new Vector3(StreetNetwork.RoadWidth, 0.04f, length), palette.asphalt);
            foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
            {
                // Half a road plus half a sidewalk puts the inner edge flush with the asphalt's
                // edge.
                Vector3 at = mid + right * side * (StreetNetwork.RoadWidth / 2f + SidewalkWidth / 2f) + new Vector3(0, KerbHeight / 2f, 0);
                Slab(host, lib, root, $"{street} Sidewalk", at, facing, new Vector3(SidewalkWidth, KerbHeight, length), palette.sidewalk);
            }
            // Here s is a dash's near end, measured from the slab's start. A length of 20 gives
            // dashes at 3–6 and 9–12; one at 15–18 would pass the limit of 17, so leftover length
            // falls at the far end.
            for (float s = DashGap; s + DashLength <= length - DashGap; s += DashLength + DashGap)
            {
                // The asphalt's top is at 0.04, so a 0.01 thick box centred at 0.045 rests on it
                // without overlapping.
                Vector3 at = mid + along * (s + DashLength / 2f - length / 2f) + new Vector3(0, 0.045f, 0);
                Slab(host, lib, root, $"{street} Dash", at, facing, new Vector3(0.15f, 0.01f, DashLength), palette.stripe);
            }
            foreach (var (from, to) in (ReadOnlySpan<(int, int)>)[(a, b), (b, a)])
            {
                // Same threshold as StreetNetwork.Build uses for junctions, so bends and dead ends
                // get no line.
                if (network.Degree(to) < 3) continue;
                Vector3 dir = Vector3.Normalize(network.nodePositions[to] - network.nodePositions[from]);
                Vector3 laneRight = GroundPlane.Right(dir);
                // Lanes end StopDistance before the node; the line is centred 0.3 beyond that,
                // covering 0.1 to 0.5 past the lane's end.
                Vector3 line = network.nodePositions[to] - dir * (LaneBuilder.StopDistance - 0.3f) + laneRight * (LaneBuilder.LaneWidth / 2f) + new Vector3(0, 0.045f, 0);
                Slab(host, lib, root, $"Stop Line {from:00}>{to:00}", line, Quat.LookRotation(dir, Vector3.UnitY),
                    new Vector3(LaneBuilder.LaneWidth - 0.4f, 0.01f, 0.4f), palette.stripe);
            }
        }
    }


    /// <summary>A scaled unit box lying on the ground.</summary>
    internal static void Slab(GameHost host, ContentLibrary lib, SceneObject parent, string name, Vector3 at, Quaternion rotation, Vector3 size, Material material)
    {
        var o = new SceneObject(host, name);
        o.transform.SetParent(parent.transform, false);
        o.transform.SetPositionAndRotation(at, rotation);
        // Scale equals size only because the mesh is a unit box.
        o.transform.localScale = size;
        var r = o.AddComponent<MeshRenderer>();
        r.mesh = lib.Mesh(MeshCatalog.UnitBox);
        r.assignedMaterial = material;
        r.castShadows = false;
        r.isStatic = true;
    }
}
