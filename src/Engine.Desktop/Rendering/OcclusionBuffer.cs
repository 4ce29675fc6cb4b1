using System.Numerics;

namespace CityDrive.Engine.Desktop.Rendering;

/// <summary>
/// A coarse depth image of the occluders' boxes, drawn on the CPU each frame, against which boxes of geometry are
/// tested before they are drawn: in a street the buildings on either side hide most of the city, and on a
/// software rasteriser every triangle sent costs the frame even when the depth test throws its pixels away.
/// Conservative throughout: a pixel counts as covered only when an occluder covers all of it, an occluder's depth
/// is its farthest point, and a box reaching behind the camera is never hidden.
/// </summary>
sealed class OcclusionBuffer
{
    public const int width = 160, height = 90;

    /// <summary>Occluders farther than this hide too little to be worth drawing.</summary>
    const float occluderReach = 250f;

    readonly float[] depth = new float[width * height];
    readonly Vector2[] points = new Vector2[20];
    readonly Vector2[] hull = new Vector2[21];
    readonly (Vector3 l, float k)[] planes = new (Vector3, float)[3];
    static readonly Comparer<Vector2> byPosition = Comparer<Vector2>.Create((a, b) => a.X != b.X ? a.X.CompareTo(b.X) : a.Y.CompareTo(b.Y));
    int faces;
    readonly float[] rowLeft = new float[height + 1], rowRight = new float[height + 1], column = new float[width + 1];
    Vector3 eye, right, up, forward;
    float sx, sy, near;

    /// <summary>Whether anything was drawn this frame; without occluders nothing is hidden.</summary>
    public bool active { get; private set; }

    public void Begin(Vector3 position, Quaternion rotation, float fieldOfView, float aspect, float nearClip)
    {
        eye = position;
        forward = Vector3.Transform(Vector3.UnitZ, rotation);
        right = Vector3.Transform(Vector3.UnitX, rotation);
        up = Vector3.Transform(Vector3.UnitY, rotation);
        float ty = MathF.Tan(fieldOfView * MathF.PI / 360f);
        sx = width * 0.5f / (ty * aspect);
        sy = height * 0.5f / ty;
        near = MathF.Max(nearClip, 0.05f);
        Array.Fill(depth, float.PositiveInfinity);
        active = false;
    }

    /// <summary>Draws one solid box into the buffer, clipped at the near plane.</summary>
    public void AddOccluder(Vector3 min, Vector3 max)
    {
        if (Vector3.DistanceSquared(eye, Vector3.Clamp(eye, min, max)) > occluderReach * occluderReach) return;
        Span<Vector3> corners = stackalloc Vector3[8];
        Corners(min, max, corners);
        int n = 0;
        // The part of the box in front of the near plane: its corners there, and where its edges cross the plane.
        for (int i = 0; i < 8; i++)
            if (corners[i].Z >= near) points[n++] = Project(corners[i]);
        if (n == 0) return;
        if (n < 8)
            for (int i = 0; i < 8; i++)
                for (int bit = 1; bit < 8; bit <<= 1)
                {
                    int j = i | bit;
                    if (j == i) continue;
                    Vector3 a = corners[i], b = corners[j];
                    if ((a.Z < near) == (b.Z < near)) continue;
                    points[n++] = Project(Vector3.Lerp(a, b, (near - a.Z) / (b.Z - a.Z)));
                }
        // A view ray enters a box through the farthest of the planes of its faces that face the camera.
        faces = 0;
        if (eye.X < min.X) FrontFace(-Vector3.UnitX, min);
        if (eye.X > max.X) FrontFace(Vector3.UnitX, max);
        if (eye.Y < min.Y) FrontFace(-Vector3.UnitY, min);
        if (eye.Y > max.Y) FrontFace(Vector3.UnitY, max);
        if (eye.Z < min.Z) FrontFace(-Vector3.UnitZ, min);
        if (eye.Z > max.Z) FrontFace(Vector3.UnitZ, max);
        if (faces == 0) return;
        Fill(ConvexHull(n));
        active = true;
    }

    /// <summary>A face's plane in the camera's frame: along the view ray through a point it lies at k / (l . (x, y, 1)).</summary>
    void FrontFace(Vector3 normal, Vector3 through)
    {
        Vector3 l = new(Vector3.Dot(normal, right), Vector3.Dot(normal, up), Vector3.Dot(normal, forward));
        planes[faces++] = (l, Vector3.Dot(l, ToCamera(through)));
    }

    /// <summary>Andrew's monotone chain over the first n points, into <see cref="hull"/>; returns its corner count.</summary>
    int ConvexHull(int n)
    {
        Array.Sort(points, 0, n, byPosition);
        int k = 0;
        for (int i = 0; i < n; i++)
        {
            while (k >= 2 && Cross(hull[k - 2], hull[k - 1], points[i]) <= 0) k--;
            hull[k++] = points[i];
        }
        for (int i = n - 2, lower = k + 1; i >= 0; i--)
        {
            while (k >= lower && Cross(hull[k - 2], hull[k - 1], points[i]) <= 0) k--;
            hull[k++] = points[i];
        }
        return k - 1;
    }

    static float Cross(Vector2 o, Vector2 a, Vector2 b) => (a.X - o.X) * (b.Y - o.Y) - (a.Y - o.Y) * (b.X - o.X);

    Vector3 ToCamera(Vector3 p)
    {
        Vector3 d = p - eye;
        return new Vector3(Vector3.Dot(d, right), Vector3.Dot(d, up), Vector3.Dot(d, forward));
    }

    /// <summary>True when every pixel the box could show in is covered by an occluder nearer than the box.</summary>
    public bool Hides(Vector3 min, Vector3 max)
    {
        if (!active) return false;
        Span<Vector3> corners = stackalloc Vector3[8];
        Corners(min, max, corners);
        float nearest = float.PositiveInfinity, x0 = float.PositiveInfinity, y0 = float.PositiveInfinity, x1 = float.NegativeInfinity, y1 = float.NegativeInfinity;
        foreach (var c in corners)
        {
            if (c.Z < near) return false;
            nearest = MathF.Min(nearest, c.Z);
            Vector2 p = Project(c);
            x0 = MathF.Min(x0, p.X); x1 = MathF.Max(x1, p.X);
            y0 = MathF.Min(y0, p.Y); y1 = MathF.Max(y1, p.Y);
        }
        int px0 = Math.Max(0, (int)MathF.Floor(x0)), px1 = Math.Min(width - 1, (int)MathF.Ceiling(x1));
        int py0 = Math.Max(0, (int)MathF.Floor(y0)), py1 = Math.Min(height - 1, (int)MathF.Ceiling(y1));
        if (px0 > px1 || py0 > py1) return false;
        for (int y = py0; y <= py1; y++)
        {
            int row = y * width;
            for (int x = px0; x <= px1; x++)
                if (depth[row + x] >= nearest) return false;
        }
        return true;
    }

    /// <summary>The box's corners in the camera's frame: x right, y up, z along the view.</summary>
    void Corners(Vector3 min, Vector3 max, Span<Vector3> into)
    {
        for (int i = 0; i < 8; i++)
            into[i] = ToCamera(new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z));
    }

    /// <summary>Buffer coordinates, rows downwards, of a point in front of the camera.</summary>
    Vector2 Project(Vector3 c) => new(width * 0.5f + c.X / c.Z * sx, height * 0.5f - c.Y / c.Z * sy);

    /// <summary>Where the view ray through buffer point (x, y) enters the box: the farthest of its front planes.</summary>
    float DepthAt(float x, float y)
    {
        float rx = (x - width * 0.5f) / sx, ry = (height * 0.5f - y) / sy, entry = near;
        for (int i = 0; i < faces; i++)
        {
            var (l, k) = planes[i];
            float along = l.X * rx + l.Y * ry + l.Z;
            // The ray runs away from this plane: it meets the box through another face, and that one counts.
            if (along >= 0f) continue;
            entry = MathF.Max(entry, k / along);
        }
        return entry;
    }

    /// <summary>
    /// Writes the box's depth into every pixel wholly inside its outline (the convex <see cref="hull"/>): a pixel is
    /// inside when the outline's span along both its top and its bottom edge holds both its sides. The depth kept
    /// is the farthest at the pixel's corners.
    /// </summary>
    void Fill(int corners)
    {
        var polygon = hull;
        if (corners < 3) return;
        float top = float.PositiveInfinity, bottom = float.NegativeInfinity;
        for (int i = 0; i < corners; i++) { top = MathF.Min(top, polygon[i].Y); bottom = MathF.Max(bottom, polygon[i].Y); }
        int r0 = Math.Max(0, (int)MathF.Ceiling(top)), r1 = Math.Min(height, (int)MathF.Floor(bottom));
        if (r0 >= r1) return;
        // The polygon's span along each pixel-row boundary y = r.
        for (int r = r0; r <= r1; r++)
        {
            float left = float.PositiveInfinity, right = float.NegativeInfinity;
            for (int i = 0; i < corners; i++)
            {
                Vector2 a = polygon[i], b = polygon[(i + 1) % corners];
                if ((a.Y > r) == (b.Y > r) && a.Y != r) continue;
                // An edge along the line counts with both its ends.
                float x0 = a.Y == b.Y ? MathF.Min(a.X, b.X) : a.X + (r - a.Y) / (b.Y - a.Y) * (b.X - a.X);
                float x1 = a.Y == b.Y ? MathF.Max(a.X, b.X) : x0;
                left = MathF.Min(left, x0);
                right = MathF.Max(right, x1);
            }
            rowLeft[r] = left;
            rowRight[r] = right;
        }
        for (int y = r0; y < r1; y++)
        {
            float left = MathF.Max(rowLeft[y], rowLeft[y + 1]), right = MathF.Min(rowRight[y], rowRight[y + 1]);
            int x0 = Math.Max(0, (int)MathF.Ceiling(left)), x1 = Math.Min(width, (int)MathF.Floor(right));
            if (x0 >= x1) continue;
            int row = y * width;
            // Each pixel corner's depth once: the farther of the two corners above and below each column line.
            for (int x = x0; x <= x1; x++) column[x] = MathF.Max(DepthAt(x, y), DepthAt(x, y + 1));
            for (int x = x0; x < x1; x++)
            {
                float far = MathF.Max(column[x], column[x + 1]);
                if (far < depth[row + x]) depth[row + x] = far;
            }
        }
    }
}
