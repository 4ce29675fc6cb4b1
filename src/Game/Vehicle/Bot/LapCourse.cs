using System.Numerics;
using CityDrive.Engine;

namespace CityDrive.Game;

/// <summary>
/// The course on open ground without roads (the test track): a stretch straight ahead from where the car stood, then
/// round a circle for ever. The circle leaves the start clear, so another player waiting there is not rammed every lap.
/// </summary>
sealed class LapCourse : IBotCourse
{
    public const float Straight = 25f, Radius = 17f;
    const int StraightPoints = 6, CirclePoints = 24;

    readonly Vector3[] straight, circle;
    // Index over the straight's points, then the circle's, counted on past its end for the laps.
    int next;

    public int passed { get; private set; }

    public bool finished => false;

    public LapCourse(Vector3 start, Vector3 forward)
    {
        Vector3 ahead = RoadDriving.Flat(forward).LengthSquared() > 1e-6f ? RoadDriving.Flat(forward).Normalized() : Vector3.UnitZ;
        Vector3 side = Vector3.Cross(Vector3.UnitY, ahead);
        straight = new Vector3[StraightPoints];
        for (int i = 0; i < StraightPoints; i++) straight[i] = start + ahead * (Straight * (i + 1) / StraightPoints);
        Vector3 centre = straight[^1] + side * Radius;
        circle = new Vector3[CirclePoints];
        for (int i = 0; i < CirclePoints; i++)
        {
            float angle = MathF.Tau * (i + 1) / CirclePoints;
            circle[i] = centre + Radius * (MathF.Cos(angle) * -side + MathF.Sin(angle) * ahead);
        }
    }

    Vector3 Point(int index) => index < StraightPoints ? straight[index] : circle[(index - StraightPoints) % CirclePoints];

    public bool Advance(Vector3 at)
    {
        // Round the circle at most once a frame: a car far off the lap does not spin the index.
        for (int k = 0; k < CirclePoints; k++)
        {
            Vector3 p = Point(next), from = next == 0 ? straight[0] - (straight[1] - straight[0]) : Point(next - 1);
            if (!BotCourse.Reached(at, p, p - from)) break;
            next++;
            passed++;
            // Keeps the count small on a long run without changing the point it names.
            if (next >= StraightPoints + 2 * CirclePoints) next -= CirclePoints;
        }
        return true;
    }

    public IEnumerable<Vector3> Ahead()
    {
        for (int i = next; ; i++) yield return Point(i);
    }

    public (Vector3 spot, Vector3 onward)? SkipTo(Vector3 from, float clearance)
    {
        for (int i = next; i < next + CirclePoints; i++)
        {
            if (Vector3.Distance(RoadDriving.Flat(Point(i)), RoadDriving.Flat(from)) < clearance) continue;
            next = i + 1;
            return (Point(i), Point(i + 1) - Point(i));
        }
        return null;
    }
}
