using System.Numerics;

namespace CityDrive.Game;

/// <summary>
/// The road a car is about to drive, as points from the car itself: built afresh every step by its driver from
/// whatever it follows (a traffic car's pieces, the bot's course), about <see cref="Reach"/> metres of it. The one
/// list is reused, so building it leaves no garbage.
/// </summary>
public sealed class RoadPath
{
    /// <summary>How far ahead a driver lays its path, metres: the bends and cars it must slow for lie within it.</summary>
    public const float Reach = 45f;

    readonly List<Vector3> list = new();

    /// <summary>The points, the car's own position first.</summary>
    public IReadOnlyList<Vector3> points => list;

    /// <summary>The length along the points, metres.</summary>
    public float length { get; private set; }

    /// <summary>The path reaches <see cref="Reach"/>: the driver adds no more points.</summary>
    public bool full => length >= Reach;

    /// <summary>Starts the path again from where the car is.</summary>
    public void Start(Vector3 at)
    {
        list.Clear();
        list.Add(at);
        length = 0f;
    }

    public void Add(Vector3 p)
    {
        length += Vector3.Distance(list[^1], p);
        list.Add(p);
    }

    /// <summary>Adds the inner points of the smooth bend from one lane's end onto the next lane (<see cref="RoadDriving.Bend"/>).</summary>
    public void AddBend(Vector3 from, Vector3 fromDirection, Vector3 to, Vector3 toDirection)
    {
        Span<Vector3> bend = stackalloc Vector3[RoadDriving.BendPoints];
        int n = RoadDriving.Bend(from, fromDirection, to, toDirection, bend);
        for (int i = 0; i < n; i++) Add(bend[i]);
    }

    /// <summary>The point a distance along the path from the car (its last point if the path is shorter).</summary>
    public Vector3 PointAlong(float distance) => RoadDriving.PointAlong(list, distance);

    /// <summary>The way the path runs a distance along it, on the ground plane and of unit length; zero where it has no length.</summary>
    public Vector3 DirectionAt(float distance)
    {
        Vector3 along = RoadDriving.Flat(PointAlong(distance + 0.5f) - PointAlong(MathF.Max(distance - 0.5f, 0f)));
        return along.LengthSquared() < 1e-6f ? Vector3.Zero : Vector3.Normalize(along);
    }

    /// <summary>Distance along the path to its point nearest <paramref name="point"/>, and how far off the path that point lies, on the ground plane.</summary>
    public (float along, float off) Project(Vector3 point)
    {
        float walked = 0f, bestAlong = 0f, bestOff = float.MaxValue;
        for (int i = 1; i < list.Count; i++)
        {
            Vector3 a = list[i - 1], b = list[i], ab = RoadDriving.Flat(b - a);
            float len = ab.Length();
            if (len < 1e-4f) continue;
            float t = Math.Clamp(Vector3.Dot(RoadDriving.Flat(point - a), ab) / (len * len), 0f, 1f);
            float off = Vector3.Distance(RoadDriving.Flat(a + (b - a) * t), RoadDriving.Flat(point));
            if (off < bestOff) (bestOff, bestAlong) = (off, walked + t * len);
            walked += len;
        }
        return (bestAlong, bestOff);
    }

    /// <summary>The highest speed from which the car can still slow to every bend's speed ahead (<see cref="RoadDriving.CurveSpeed"/>).</summary>
    public float CurveSpeed(float lateral, float braking) => RoadDriving.CurveSpeed(list, lateral, braking);

    /// <summary>The distance on the ground plane from a point to the path.</summary>
    public float DistanceFrom(Vector3 point) => RoadDriving.DistanceFrom(list, point);
}
