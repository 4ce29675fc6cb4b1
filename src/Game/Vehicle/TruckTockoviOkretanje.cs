using CityDrive.Engine;
using CityDrive.Engine.Physics;

namespace CityDrive.Game;

/// <summary>
/// "Truck wheels turning": the extra wheel models of a multi-axle truck turn exactly like one reference wheel (spin and steering), each
/// staying where it is.
/// </summary>
public class TruckTockoviOkretanje : Behaviour
{
    public WheelCollider? referenceWheelCollider;

    /// <summary>"Wheels": the extra wheel models.</summary>
    public SceneObject[] tockovi = [];

    protected override void OnFrame()
    {
        if (referenceWheelCollider == null) return;
        referenceWheelCollider.GetWorldPose(out _, out var rotation);
        foreach (SceneObject wheel in tockovi)
            if (wheel != null) wheel.transform.rotation = rotation;
    }
}
