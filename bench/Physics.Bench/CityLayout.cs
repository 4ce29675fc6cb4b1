using System.Numerics;

namespace CityDrive.Physics.Bench;

/// <summary>
/// The city-like load, shared by both worlds: 150 cars each circling its own 36 m cell, 2,000 static boxes in the
/// cells' middles and corners (clear of the cars' rings), and 50 trigger boxes on rings that cars drive through.
/// </summary>
public static class CityLayout
{
    public const int Cars = 150;
    public const int StaticBoxes = 2000;
    public const int Triggers = 50;
    public const float Cell = 36f;
    public const int Columns = 15;
    public const float SteerDegrees = 10f;
    public const float RingRadius = 14.7f;
    public const float RearTorque = 150f;
    public const float Drag = 0.05f;
    public const float Step = 0.02f;

    public static readonly Vector3 CarHull = new(1.8f, 0.7f, 4.2f);
    public const float HullLift = 0.5f;
    public const float WheelRadius = 0.37f;
    public static readonly Vector3[] WheelMounts =
    [
        new(-0.8f, 0.45f, 1.3f), new(0.8f, 0.45f, 1.3f), new(-0.8f, 0.45f, -1.3f), new(0.8f, 0.45f, -1.3f),
    ];

    public static Vector3 CellCentre(int i) =>
        new((i % Columns - Columns / 2f) * Cell, 0, (i / Columns - Columns / 2f) * Cell);

    /// <summary>Each car starts on its ring heading along +Z, so that steering right circles the cell centre.</summary>
    public static Vector3 CarStart(int i) => CellCentre(i) - new Vector3(RingRadius, -0.1f, 0);

    /// <summary>Box centre and size: inside the ring, or out in a cell corner.</summary>
    public static (Vector3 centre, Vector3 size) Box(int k)
    {
        int cell = k % Cars, slot = k / Cars;
        var rng = new Random(k);
        float angle = slot * 0.9f;
        float r = slot % 2 == 0 ? 2f + (float)rng.NextDouble() * 6f : 0.5f * Cell - 1.5f;
        Vector3 offset = slot % 2 == 0
            ? new Vector3(MathF.Cos(angle) * r, 0, MathF.Sin(angle) * r)
            : new Vector3(MathF.Sign(MathF.Cos(angle)) * r, 0, MathF.Sign(MathF.Sin(angle)) * r);
        var size = new Vector3(1 + (float)rng.NextDouble() * 2, 1 + (float)rng.NextDouble() * 6, 1 + (float)rng.NextDouble() * 2);
        return (CellCentre(cell) + offset + new Vector3(0, size.Y / 2, 0), size);
    }

    /// <summary>A trigger gate across the ring of car 3 × t, on the side opposite its start.</summary>
    public static Vector3 TriggerCentre(int t) => CellCentre(3 * t) + new Vector3(RingRadius, 1, 0);

    public static readonly Vector3 TriggerSize = new(6, 2, 3);
}
