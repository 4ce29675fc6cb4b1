using System.Numerics;

namespace CityDrive.Content.Geometry;

/// <summary>
/// Paths on the ground as lists of points (x, z). A direction's right-hand side is (dz, −dx): with +x east and +z
/// north, the right of north is east, as the engine's left-handed frame has it.
/// </summary>
public static class Polyline
{
    public static Vector2 Right(Vector2 d) => new(d.Y, -d.X);

    static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    static Vector2 Rotate(Vector2 v, float angle)
    {
        float c = MathF.Cos(angle), s = MathF.Sin(angle);
        return new Vector2(v.X * c - v.Y * s, v.X * s + v.Y * c);
    }

    /// <summary>
    /// The path through <paramref name="corners"/> with each inner corner rounded to its radius (0 keeps it sharp),
    /// arcs sampled every <paramref name="arcStep"/> metres or finer.
    /// </summary>
    public static List<Vector2> Rounded(IReadOnlyList<Vector2> corners, IReadOnlyList<float> radii, float arcStep = 4f)
    {
        var path = new List<Vector2> { corners[0] };
        for (int i = 1; i + 1 < corners.Count; i++)
        {
            Vector2 v = corners[i], dIn = Vector2.Normalize(v - corners[i - 1]), dOut = Vector2.Normalize(corners[i + 1] - v);
            float turn = MathF.Acos(Math.Clamp(Vector2.Dot(dIn, dOut), -1f, 1f));
            float r = radii[i];
            if (r <= 0f || turn < 1e-3f) { path.Add(v); continue; }
            float reach = r * MathF.Tan(turn / 2f);
            Vector2 a = v - dIn * reach;
            float side = Cross(dIn, dOut) > 0 ? 1f : -1f;
            Vector2 centre = a - Right(dIn) * (r * side);
            int steps = Math.Max(4, (int)MathF.Ceiling(r * turn / arcStep));
            for (int k = 0; k <= steps; k++) path.Add(centre + Rotate(a - centre, side * turn * k / steps));
        }
        path.Add(corners[^1]);
        return path;
    }

    public static float Length(IReadOnlyList<Vector2> path)
    {
        float sum = 0f;
        for (int i = 1; i < path.Count; i++) sum += Vector2.Distance(path[i - 1], path[i]);
        return sum;
    }

    /// <summary>The direction of travel at point i (the mean of the segments that meet there).</summary>
    public static Vector2 Direction(IReadOnlyList<Vector2> path, int i)
    {
        Vector2 d = Vector2.Zero;
        if (i > 0) d += Vector2.Normalize(path[i] - path[i - 1]);
        if (i + 1 < path.Count) d += Vector2.Normalize(path[i + 1] - path[i]);
        return Vector2.Normalize(d);
    }

    /// <summary>The path moved sideways, to its right for positive <paramref name="distance"/>.</summary>
    public static List<Vector2> Offset(IReadOnlyList<Vector2> path, float distance)
    {
        var result = new List<Vector2>(path.Count);
        for (int i = 0; i < path.Count; i++)
        {
            Vector2 d = Direction(path, i);
            // At a bend the offset grows so that both neighbouring segments stay the same distance away.
            float stretch = 1f;
            if (i > 0 && i + 1 < path.Count) stretch = 1f / MathF.Max(0.5f, Vector2.Dot(d, Vector2.Normalize(path[i + 1] - path[i])));
            result.Add(path[i] + Right(d) * (distance * stretch));
        }
        return result;
    }

    /// <summary>The part of the path from <paramref name="start"/> metres after its beginning to <paramref name="end"/> metres before its end.</summary>
    public static List<Vector2> Trim(IReadOnlyList<Vector2> path, float start, float end)
    {
        float total = Length(path), from = start, to = total - end;
        var result = new List<Vector2>();
        if (to <= from) return result;
        float walked = 0f;
        for (int i = 1; i < path.Count; i++)
        {
            Vector2 a = path[i - 1], b = path[i];
            float len = Vector2.Distance(a, b), next = walked + len;
            if (result.Count == 0 && next >= from) result.Add(Vector2.Lerp(a, b, len > 0 ? (from - walked) / len : 0f));
            if (result.Count > 0)
            {
                if (next >= to)
                {
                    result.Add(Vector2.Lerp(a, b, len > 0 ? (to - walked) / len : 1f));
                    break;
                }
                if (next > from) result.Add(b);
            }
            walked = next;
        }
        return result;
    }

    /// <summary>The path with long segments split so no two points lie more than <paramref name="spacing"/> apart.</summary>
    public static List<Vector2> Subdivide(IReadOnlyList<Vector2> path, float spacing)
    {
        var result = new List<Vector2>();
        if (path.Count == 0) return result;
        result.Add(path[0]);
        for (int i = 1; i < path.Count; i++)
        {
            Vector2 a = path[i - 1], b = path[i];
            int parts = Math.Max(1, (int)MathF.Ceiling(Vector2.Distance(a, b) / spacing));
            for (int k = 1; k <= parts; k++) result.Add(Vector2.Lerp(a, b, (float)k / parts));
        }
        return result;
    }

    /// <summary>Points every <paramref name="spacing"/> metres along the path, from <paramref name="first"/> metres in, with their directions.</summary>
    public static IEnumerable<(Vector2 point, Vector2 direction)> Every(IReadOnlyList<Vector2> path, float spacing, float first)
    {
        float walked = 0f, at = first;
        for (int i = 1; i < path.Count; i++)
        {
            Vector2 a = path[i - 1], b = path[i];
            float len = Vector2.Distance(a, b);
            if (len <= 0f) continue;
            while (at <= walked + len)
            {
                yield return (Vector2.Lerp(a, b, (at - walked) / len), (b - a) / len);
                at += spacing;
            }
            walked += len;
        }
    }
}
