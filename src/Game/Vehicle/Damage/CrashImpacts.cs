using System.Numerics;
using CityDrive.Engine;
using CityDrive.Engine.Physics;
using CityDrive.Game.Platform;

namespace CityDrive.Game;

/// <summary>
/// Crash damage of a vehicle-package car: a real impact (faster than <see cref="minimumSpeed"/> into the contact)
/// pushes the body in around the contact, deeper the faster the hit, and a hard one knocks the nearest wheel out of
/// alignment. The car's repair puts its intact body and wheels back; this then starts its dents afresh.
/// </summary>
public sealed class CrashImpacts : Behaviour
{
    /// <summary>Impact speed in m/s (along the contact normal) below which a touch leaves no mark.</summary>
    public float minimumSpeed = 3f;

    /// <summary>Dent depth in metres per m/s of impact speed above <see cref="minimumSpeed"/>.</summary>
    public float depthPerSpeed = 0.025f;
    public float maximumDepth = 0.3f;

    /// <summary>Impact speed from which the nearest wheel is bent, and the toe it gets per m/s beyond, degrees.</summary>
    public float wheelBendSpeed = 8f;
    public float bendPerSpeed = 0.6f;
    public float maximumBend = 8f;

    public CarCrashScript[] bodies = [];
    public WheelCollider[] wheels = [];

    IVehicleCar? car;

    protected override void OnStart()
    {
        car = GetComponent<IVehicleCar>();
        car?.repairing.AddListener(ForgetDents);
    }

    protected override void OnDestroy() => car?.repairing.RemoveListener(ForgetDents);

    void ForgetDents()
    {
        foreach (CarCrashScript b in bodies) b?.ForgetDents();
    }

    protected override void OnCollision(Collision collision)
    {
        if (collision.contacts.Length == 0) return;
        ContactPoint contact = collision.contacts[0];
        // A landing on the ground is no crash; a scrape along a wall barely closes in on it.
        if (MathF.Abs(contact.normal.Y) > 0.7f) return;
        float impact = -Vector3.Dot(collision.relativeVelocity, contact.normal);
        // The contacts sit on the hull's corners; the blow lands between them.
        Vector3 centre = collision.contacts.Aggregate(Vector3.Zero, (sum, c) => sum + c.point) / collision.contacts.Length;
        Hit(centre, contact.normal, impact);
    }

    /// <summary>One impact at a world point, the normal pointing into the car, at a speed in m/s.</summary>
    public void Hit(Vector3 point, Vector3 inwards, float impactSpeed)
    {
        if (impactSpeed <= minimumSpeed) return;
        float depth = MathF.Min((impactSpeed - minimumSpeed) * depthPerSpeed, maximumDepth);
        foreach (CarCrashScript b in bodies)
        {
            if (b?.renderer == null) continue;
            Vector3 local = Vector3.TransformNormal(inwards, b.renderer.transform.worldToLocalMatrix);
            if (local.LengthSquared() > 0f) b.Dent(point, Vector3.Normalize(local) * depth);
        }
        if (impactSpeed > wheelBendSpeed) Bend(point, impactSpeed);
    }

    void Bend(Vector3 point, float impactSpeed)
    {
        WheelCollider? nearest = wheels.Where(w => w != null && !w.isDestroyed)
            .MinBy(w => Vector3.DistanceSquared(w.transform.position, point));
        if (nearest == null) return;
        float toe = MathF.Min((impactSpeed - wheelBendSpeed) * bendPerSpeed, maximumBend);
        Vector3 local = nearest.transform.parent is { } p ? p.InverseTransformPoint(point) - nearest.transform.localPosition : Vector3.Zero;
        // Pushed in from the front or the side, the wheel's leading edge turns away from the blow.
        float sign = MathF.Sign(local.X * local.Z) is 0 ? 1f : MathF.Sign(local.X * local.Z);
        nearest.transform.localRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, sign * toe * (MathF.PI / 180f));
    }
}
