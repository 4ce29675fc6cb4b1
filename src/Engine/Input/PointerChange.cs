using System.Numerics;

namespace CityDrive.Engine;

/// <summary>A press (<paramref name="down"/>) or release of the pointer, where it happened (pixels, origin lower left).</summary>
public readonly record struct PointerChange(bool down, Vector2 position);
