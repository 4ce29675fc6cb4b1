/*
 * Stores only corner and size and derives the rest on each read; UiBox gives it relative to a
 * pivot, so the corner is often negative.
 */
using System.Numerics;

namespace CityDrive.Engine.UI;

/// <summary>An axis-aligned rectangle given by its lower-left corner and its size.</summary>
public readonly record struct Rect(Vector2 position, Vector2 size)
{
    public Rect(float x, float y, float width, float height) : this(new Vector2(x, y), new Vector2(width, height)) { }

    public float x => position.X;
    public float y => position.Y;
    public float width => size.X;
    public float height => size.Y;
    public Vector2 min => position;
    public Vector2 max => position + size;
    public Vector2 center => position + size / 2;

    /// <summary>
    /// Points on any edge count as inside.
    /// </summary>
    public bool Contains(Vector2 p) => p.X >= min.X && p.X <= max.X && p.Y >= min.Y && p.Y <= max.Y;
}
