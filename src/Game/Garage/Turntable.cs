using System.Numerics;
using CityDrive.Engine;

namespace CityDrive.Game;

/// <summary>The garage's turning platform: turns its object about the vertical axis at a steady rate.</summary>
public sealed class Turntable : Behaviour
{
    /// <summary>Positive turns to the right, seen from above.</summary>
    public float degreesPerSecond = 12f;

    protected override void OnFrame() => transform.Rotate(new Vector3(0f, degreesPerSecond * time.deltaTime, 0f), Axes.World);
}
