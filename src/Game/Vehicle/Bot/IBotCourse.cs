using System.Numerics;

namespace CityDrive.Game;

/// <summary>The way a bot follows: where on it the car is, the points still ahead, and a spot further on to restart from.</summary>
interface IBotCourse
{
    /// <summary>Moves past the points the car at <paramref name="at"/> has reached; false when the course is lost (a road piece went).</summary>
    bool Advance(Vector3 at);

    /// <summary>How many points the car has reached so far: progress along the course, whatever the car's speed.</summary>
    int passed { get; }

    /// <summary>True once a course with an end (one to a goal) has brought the car there.</summary>
    bool finished { get; }

    /// <summary>The points ahead, the next one first, as far as the course goes (a lap goes round for ever).</summary>
    IEnumerable<Vector3> Ahead();

    /// <summary>
    /// The first point ahead at least <paramref name="clearance"/> from <paramref name="from"/> with the direction on
    /// from it, the course moved on to it; null when the course has no such point.
    /// </summary>
    (Vector3 spot, Vector3 onward)? SkipTo(Vector3 from, float clearance);
}

static class BotCourse
{
    const float PassRadius = 3f;

    /// <summary>A point is reached when the car is near it or past it along the way that leads to it.</summary>
    public static bool Reached(Vector3 at, Vector3 point, Vector3 along) =>
        Vector3.DistanceSquared(RoadDriving.Flat(at), RoadDriving.Flat(point)) < PassRadius * PassRadius || Vector3.Dot(at - point, along) > 0f;
}
