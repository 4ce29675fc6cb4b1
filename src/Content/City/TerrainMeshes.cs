/*
 * Builds each hill by sampling a height function on a grid and laying one flat-shaded quad per
 * cell. For a hill with a tunnel, the grid gets lines exactly at the cutting's sides and the
 * tunnel's ends; cells over the open road are left out, and Cutting fills the sides with walls,
 * using the same z samples and height function so the edges meet. Tunnel builds the tube
 * separately and knows nothing of the hill: the two fit only if its xr is the hill's centre.X, and
 * both rely on the shared layout constants and TubeTop.
 */
using System.Numerics;
using CityDrive.Engine.Rendering;
using CityDrive.Engine;
using static CityDrive.Content.City.CityLayout;

namespace CityDrive.Content.City;

/// <summary>
/// Hills as height fields in world coordinates, and the tunnels through the two hills on the ring road: the hill's
/// cutting with its retaining walls, the tube, its portals and its lights. Sub-mesh 0 is plain, 1 glows.
/// </summary>
static class TerrainMeshes
{
    /// <summary>
    /// Where Tunnel's portal frame ends and Cutting's face above it begins; both must use this
    /// value for the front to close.
    /// </summary>
    const float TubeTop = TunnelHeight + 1f;
    static readonly Color earth = new(0.45f, 0.40f, 0.30f);

    public static MeshBuilder Hill(HillPlan hill, int seed)
    {
        var b = new MeshBuilder();
        float step = hill.tunnel ? 6f : 10f;
        var xs = Samples(hill.centre.X - hill.radius.X, hill.centre.X + hill.radius.X, step, hill.tunnel ? [hill.centre.X - CutHalfWidth, hill.centre.X + CutHalfWidth] : []);
        // Drops the samples between the cutting's sides but keeps the sides themselves, so a
        // single column of cells spans the corridor. The 0.01 matches the tolerance in Samples,
        // where a side may be represented by a sample that close to it.
        if (hill.tunnel) xs.RemoveAll(x => MathF.Abs(x - hill.centre.X) < CutHalfWidth - 0.01f);
        var zs = Samples(hill.centre.Y - hill.radius.Y, hill.centre.Y + hill.radius.Y, step, hill.tunnel ? [TunnelStart, TunnelEnd] : []);
        // Seeded from the city seed and the hill's centre, so a hill gets the same bumps each time
        // it is built.
        var r = CityRandom.For(seed, (int)hill.centre.X, (int)hill.centre.Y, 5);
        float p1 = r.Range(0f, 6f), p2 = r.Range(0f, 6f);
        float H(float x, float z)
        {
            float dx = (x - hill.centre.X) / hill.radius.X, dz = (z - hill.centre.Y) / hill.radius.Y;
            // 1 at the centre, 0 on the ellipse's rim and beyond. Halfway out along one axis f is
            // 0.75, which gives about 69% of the full height before the bumps of up to 12% either
            // way.
            float f = MathF.Max(0f, 1f - dx * dx - dz * dz);
            float bumps = 1f + 0.12f * MathF.Sin(x * 0.05f + p1) * MathF.Sin(z * 0.06f + p2);
            float h = hill.height * MathF.Pow(f, 1.3f) * bumps;
            // Lifts the ground over the tube to at least 1.5 above TubeTop. The tolerances take in
            // the border samples too, so neighbouring cells share the lifted edge and no crack
            // opens.
            if (hill.tunnel && MathF.Abs(x - hill.centre.X) <= CutHalfWidth + 0.01f && z > TunnelStart - 0.01f && z < TunnelEnd + 0.01f)
                h = MathF.Max(h, TubeTop + 1.5f);
            // Outside the rim the surface drops just below zero, which sinks the hill's edge and
            // lets the loop below recognise empty cells.
            return f <= 0f ? -0.05f : h;
        }
        for (int i = 0; i + 1 < xs.Count; i++)
            for (int k = 0; k + 1 < zs.Count; k++)
            {
                float x0 = xs[i], x1 = xs[i + 1], z0 = zs[k], z1 = zs[k + 1];
                // Tested at the cell's middle, because its corners lie right on the corridor's
                // border.
                bool corridor = hill.tunnel && (x0 + x1) / 2f > hill.centre.X - CutHalfWidth && (x0 + x1) / 2f < hill.centre.X + CutHalfWidth;
                if (corridor && ((z0 + z1) / 2f < TunnelStart || (z0 + z1) / 2f > TunnelEnd)) continue;
                Vector3 a = new(x0, H(x0, z0), z0), c = new(x0, H(x0, z1), z1), d = new(x1, H(x1, z1), z1), e = new(x1, H(x1, z0), z0);
                if (a.Y < 0 && c.Y < 0 && d.Y < 0 && e.Y < 0) continue;
                // Crossing the diagonals gives one normal even when the four corners aren't in a
                // plane. In this order it points down, so the next line turns it up.
                Vector3 n = Vector3.Normalize(Vector3.Cross(d - a, c - e));
                if (n.Y < 0) n = -n;
                float tone = 0.9f + 0.1f * MathF.Sin(x0 * 0.13f + z0 * 0.07f + p1);
                // Slope picks the colour: earth up to n.Y = 0.7, grass from 0.95, an even mix at
                // 0.825.
                Color color = Color.Lerp(earth, CityLooks.Shade(CityLooks.Grass, tone), Math.Clamp((n.Y - 0.7f) / 0.25f, 0f, 1f));
                b.Quad(0, a, c, d, e, n, color);
            }
        if (hill.tunnel) Cutting(b, hill, zs, H);
        return b;
    }

    /// <summary>
    /// Even samples with both ends included and gaps no wider than step: 0 to 25 at step 10 gives
    /// three gaps of 8.33. Exact values strictly inside the range are added unless a sample lies
    /// within 0.01, which avoids sliver cells.
    /// </summary>
    static List<float> Samples(float from, float to, float step, float[] exact)
    {
        var list = new List<float>();
        int count = Math.Max(1, (int)MathF.Ceiling((to - from) / step));
        for (int k = 0; k <= count; k++) list.Add(from + (to - from) * k / count);
        foreach (float e in exact)
            if (e > from && e < to && !list.Any(v => MathF.Abs(v - e) < 0.01f)) list.Add(e);
        list.Sort();
        return list;
    }

    /// <summary>Retaining walls each side of the road where it runs through the hill in the open, and the portal faces above the tube.</summary>
    static void Cutting(MeshBuilder b, HillPlan hill, List<float> zs, Func<float, float, float> H)
    {
        float xr = hill.centre.X;
        foreach (float side in new[] { -1f, 1f })
        {
            float x = xr + side * CutHalfWidth;
            var face = new Vector3(-side, 0, 0);
            for (int k = 0; k + 1 < zs.Count; k++)
            {
                float z0 = zs[k], z1 = zs[k + 1];
                // Between the portals the tube has its own walls.
                if ((z0 + z1) / 2f > TunnelStart && (z0 + z1) / 2f < TunnelEnd) continue;
                float h0 = H(x, z0), h1 = H(x, z1);
                if (h0 <= 0 && h1 <= 0) continue;
                // Clamping to 0 keeps the wall's top from following the hill below ground, so it
                // tapers out at the rim.
                b.Quad(0, new(x, -0.02f, z0), new(x, MathF.Max(0, h0), z0), new(x, MathF.Max(0, h1), z1), new(x, -0.02f, z1), face, CityLooks.Concrete);
            }
        }
        // Concrete shoulders from the road's edge to the walls, through the cutting and the tube.
        float zFrom = hill.centre.Y - hill.radius.Y, zTo = hill.centre.Y + hill.radius.Y;
        foreach (float side in new[] { -1f, 1f })
        {
            float inner = xr + side * HalfRoad, outer = xr + side * CutHalfWidth;
            // Slightly below the road's surface at 0, so the two don't share a plane.
            b.Quad(0, new(inner, -0.004f, zFrom), new(inner, -0.004f, zTo), new(outer, -0.004f, zTo), new(outer, -0.004f, zFrom), Vector3.UnitY, CityLooks.Shade(CityLooks.Concrete, 0.8f));
        }
        foreach (float z in new[] { TunnelStart, TunnelEnd })
        {
            // The sign of z points each face out of the tunnel, which needs TunnelStart below 0
            // and TunnelEnd above it.
            var face = new Vector3(0, 0, MathF.Sign(z));
            // Two heights are enough for the top edge: the corridor is one cell wide, so the
            // hill's edge is a straight line here too.
            b.Quad(0, new(xr - CutHalfWidth, TubeTop, z), new(xr - CutHalfWidth, H(xr - CutHalfWidth, z), z), new(xr + CutHalfWidth, H(xr + CutHalfWidth, z), z),
                new(xr + CutHalfWidth, TubeTop, z), face, CityLooks.Concrete);
        }
    }

    /// <summary>The tube along z at x = <paramref name="xr"/>: walls, ceiling, portals and two rows of lights.</summary>
    public static MeshBuilder Tunnel(float xr)
    {
        var b = new MeshBuilder(2);
        float w = TunnelHalfWidth;
        foreach (float side in new[] { -1f, 1f })
        {
            float x = xr + side * w;
            // The bands that follow sit 0.01 nearer the road than this wall, or they would flicker
            // against it.
            b.Quad(0, new(x, 0, TunnelStart), new(x, TunnelHeight, TunnelStart), new(x, TunnelHeight, TunnelEnd), new(x, 0, TunnelEnd), new Vector3(-side, 0, 0), CityLooks.TunnelWall);
            // A dark band along the foot of the wall, and a light one at eye height.
            b.Quad(0, new(x - side * 0.01f, 0, TunnelStart), new(x - side * 0.01f, 0.9f, TunnelStart), new(x - side * 0.01f, 0.9f, TunnelEnd), new(x - side * 0.01f, 0, TunnelEnd),
                new Vector3(-side, 0, 0), CityLooks.Shade(CityLooks.TunnelWall, 0.6f));
            b.Quad(0, new(x - side * 0.01f, 1.6f, TunnelStart), new(x - side * 0.01f, 2.4f, TunnelStart), new(x - side * 0.01f, 2.4f, TunnelEnd), new(x - side * 0.01f, 1.6f, TunnelEnd),
                new Vector3(-side, 0, 0), new Color(0.80f, 0.78f, 0.70f));
        }
        b.Quad(0, new(xr - w, TunnelHeight, TunnelStart), new(xr - w, TunnelHeight, TunnelEnd), new(xr + w, TunnelHeight, TunnelEnd), new(xr + w, TunnelHeight, TunnelStart), -Vector3.UnitY,
            CityLooks.Shade(CityLooks.TunnelWall, 0.7f));
        foreach (float z in new[] { TunnelStart, TunnelEnd })
        {
            var face = new Vector3(0, 0, MathF.Sign(z));
            // Two piers and a lintel leave the opening free; Cutting's face continues upwards from
            // them.
            b.Quad(0, new(xr - CutHalfWidth, 0, z), new(xr - CutHalfWidth, TubeTop, z), new(xr - w, TubeTop, z), new(xr - w, 0, z), face, CityLooks.Concrete);
            b.Quad(0, new(xr + w, 0, z), new(xr + w, TubeTop, z), new(xr + CutHalfWidth, TubeTop, z), new(xr + CutHalfWidth, 0, z), face, CityLooks.Concrete);
            b.Quad(0, new(xr - w, TunnelHeight, z), new(xr - w, TubeTop, z), new(xr + w, TubeTop, z), new(xr + w, TunnelHeight, z), face, CityLooks.Concrete);
        }
        // Lamps every 10 m, the first 5 m in: a 40 m tunnel would get four in each row, at 5, 15,
        // 25 and 35. They hang 0.02 below the ceiling to stay clear of its plane.
        for (float z = TunnelStart + 5f; z < TunnelEnd; z += 10f)
            foreach (float x in new[] { xr - LaneOffset, xr + LaneOffset })
                b.Quad(1, new(x - 0.2f, TunnelHeight - 0.02f, z - 1f), new(x - 0.2f, TunnelHeight - 0.02f, z + 1f), new(x + 0.2f, TunnelHeight - 0.02f, z + 1f),
                    new(x + 0.2f, TunnelHeight - 0.02f, z - 1f), -Vector3.UnitY, CityLooks.TunnelLight);
        return b;
    }
}
