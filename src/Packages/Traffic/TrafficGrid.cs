using System.Numerics;

namespace CityDrive.Packages.Traffic;

/// <summary>
/// The driving traffic cars sorted into squares of the ground, so that a car looks for the cars near it among
/// those of a few squares instead of among all: with a city twice as full, each car's search stays as long. Made
/// again at most once a physics step, when first asked: cars move only in the world's step, after every car's own,
/// so one sorting serves the whole step (a car put back on the road during it is found at its old place until the
/// next). The lists are kept and refilled, so sorting leaves no garbage once every square has been used.
/// </summary>
public sealed class TrafficGrid
{
    /// <summary>The side of a square, metres: about the farthest any car looks for another.</summary>
    public const float CellSize = 48f;

    readonly Dictionary<long, List<TrafficCar>> cells = new();
    readonly List<List<TrafficCar>> filled = new();
    float sortedAt = float.NaN;
    bool stale = true;

    /// <summary>A car joined or left: the next question sorts again, even within the same step.</summary>
    public void Invalidate() => stale = true;

    /// <summary>The cars in the squares that reach within <paramref name="range"/> of a point (so perhaps a few farther), this step.</summary>
    public Near Around(IReadOnlyList<TrafficCar> cars, float stepTime, Vector3 at, float range)
    {
        if (stale || stepTime != sortedAt) Sort(cars, stepTime);
        return new Near(this, Cell(at.X - range), Cell(at.X + range), Cell(at.Z - range), Cell(at.Z + range));
    }

    void Sort(IReadOnlyList<TrafficCar> cars, float stepTime)
    {
        foreach (List<TrafficCar> list in filled) list.Clear();
        filled.Clear();
        for (int i = 0; i < cars.Count; i++)
        {
            Vector3 p = cars[i].transform.position;
            long key = Key(Cell(p.X), Cell(p.Z));
            if (!cells.TryGetValue(key, out List<TrafficCar>? list)) cells[key] = list = new List<TrafficCar>();
            if (list.Count == 0) filled.Add(list);
            list.Add(cars[i]);
        }
        (sortedAt, stale) = (stepTime, false);
    }

    static int Cell(float coordinate) => (int)MathF.Floor(coordinate / CellSize);

    static long Key(int x, int z) => ((long)x << 32) | (uint)z;

    List<TrafficCar>? At(int x, int z) => cells.TryGetValue(Key(x, z), out List<TrafficCar>? list) ? list : null;

    /// <summary>The cars of a block of squares, walked with <c>foreach</c> without garbage.</summary>
    public readonly struct Near(TrafficGrid grid, int x0, int x1, int z0, int z1)
    {
        public Enumerator GetEnumerator() => new(grid, x0, x1, z0, z1);

        public struct Enumerator(TrafficGrid grid, int x0, int x1, int z0, int z1)
        {
            int x = x0, z = z0 - 1, i;
            List<TrafficCar>? list;

            public readonly TrafficCar Current => list![i];

            public bool MoveNext()
            {
                if (list != null && ++i < list.Count) return true;
                while (true)
                {
                    if (++z > z1) { z = z0; if (++x > x1) return false; }
                    list = grid.At(x, z);
                    i = 0;
                    if (list is { Count: > 0 }) return true;
                }
            }
        }
    }
}
