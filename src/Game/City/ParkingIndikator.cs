using System.Numerics;
using CityDrive.Engine;

namespace CityDrive.Game;

/// <summary>
/// The parking indicator: makes a parking marker pulse: every physics step its scale grows by <see cref="heightScale"/> × sin(ω t), so it
/// swings between its starting size and about 2 × heightScale / (ω h) more (h the physics step). t counts from this
/// component's start, so a marker in a scene entered late in the game swings the same as one at time 0.
/// </summary>
public class ParkingIndikator : Behaviour
{
    /// <summary>The indicator: the marker object that pulses.</summary>
    public SceneObject? indikator;

    /// <summary>Angular frequency of the pulse, radians per second of game time.</summary>
    public float speedScale = 1f;

    /// <summary>Scale change per physics step at the peak of the pulse.</summary>
    public float heightScale = 0.1f;

    float startedAt;

    protected override void OnStart() => startedAt = time.fixedTime;

    protected override void OnPhysicsStep()
    {
        if (indikator == null || indikator.isDestroyed) return;
        float s = MathF.Sin(speedScale * (time.fixedTime - startedAt));
        indikator.transform.localScale += new Vector3(heightScale * s);
    }
}
