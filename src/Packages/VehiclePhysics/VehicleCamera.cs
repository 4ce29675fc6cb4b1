using System.Numerics;
using CityDrive.Engine;
using CityDrive.Engine.Physics;
using CityDrive.Engine.Rendering;
using CityDrive.Game.Platform;

namespace CityDrive.Packages.VehiclePhysics;

/// <summary>
/// The package's follow camera: it chases its car from behind and above, swings round after the car's heading with
/// a lag, looks ahead along the car's motion and widens its view a little with speed. The orbit controls swing it round
/// the car and raise or lower it. A building, tunnel wall or the ground between the car and the camera brings it in
/// along its line to the car (<see cref="CameraPullIn"/>). Without a target it stays put.
/// </summary>
public class VehicleCamera : Behaviour, IPackageCamera
{
    /// <summary>The followed car's object; scene data may set it, <see cref="target"/> sets it in play.</summary>
    public Transform? targetCar;

    public float distance = 6.5f;
    public float height = 2.0f;

    /// <summary>Height above the car's root the camera looks at.</summary>
    public float lookHeight = 1.1f;

    /// <summary>Seconds of the car's motion the camera looks ahead, at most <see cref="maxLookAhead"/> metres.</summary>
    public float lookAhead = 0.3f;
    public float maxLookAhead = 8f;

    /// <summary>Easing rates per second of the position and of the swing after the car's heading.</summary>
    public float positionSmoothing = 8f;
    public float headingSmoothing = 3.5f;

    public float fieldOfView = 60f;

    /// <summary>Extra field of view at 150 km/h and above.</summary>
    public float speedFieldOfView = 10f;

    public float orbitYaw { get; set; }
    public float orbitLift { get; set; }

    /// <summary>
    /// Height above the look point of the point the camera is kept in sight of: a camera brought in close by a wall
    /// then sits over the roof and looks past it, instead of into the rear window.
    /// </summary>
    public const float PullInLift = 0.7f;

    /// <summary>A car whose hull reaches further back or higher than these (metres from its root) is followed from further away.</summary>
    const float UsualRear = 2.3f, UsualTop = 1.5f;

    IVehicleCar? car;
    RigidBody? carBody;
    // Added to distance, height and look height for a car bigger than usual (a truck), so it never fills the view.
    Vector3 size;
    Camera? view;
    readonly CameraPullIn pullIn = new();
    // Where the camera would be with nothing in the way; it eases from here, so a pull-in does not slow it.
    Vector3 trailing;
    float heading;
    bool placed;

    public IVehicleCar? target
    {
        get => car;
        set
        {
            car = value;
            targetCar = (value as Component)?.transform;
            carBody = (value as Component)?.GetComponent<RigidBody>();
            size = Bigger((value as Component)?.GetComponent<BoxCollider>());
            placed = false;
            pullIn.Reset();
        }
    }

    protected override void OnStart()
    {
        view = GetComponent<Camera>();
        if (car == null && targetCar != null && !targetCar.isDestroyed) target = targetCar.GetComponent<IVehicleCar>();
    }

    protected override void OnFrame()
    {
        if (targetCar == null || targetCar.isDestroyed) return;
        float dt = time.deltaTime;
        Vector3 p = targetCar.position;
        Vector3 forward = targetCar.forward;
        float carHeading = MathF.Atan2(forward.X, forward.Z) * Scalar.Rad2Deg;
        Vector3 velocity = carBody?.velocity ?? Vector3.Zero;

        bool first = !placed;
        placed = true;
        if (first) heading = carHeading;
        else heading += Scalar.DeltaAngle(heading, carHeading) * Ease(headingSmoothing, dt);

        float h = (heading - (float.IsFinite(orbitYaw) ? orbitYaw : 0f)) * Scalar.Deg2Rad;
        var behind = new Vector3(MathF.Sin(h), 0f, MathF.Cos(h));
        float back = distance + size.X;
        float lift = float.IsFinite(orbitLift) ? orbitLift : 0f;
        Vector3 wanted = p - behind * back + Vector3.UnitY * MathF.Max(height + size.Y + lift, 0f);
        Vector3 position = !first ? Vector3.Lerp(trailing, wanted, Ease(positionSmoothing, dt)) : wanted;
        if (!float.IsFinite(position.X)) position = wanted;
        trailing = KeepDistance(position, p, back);

        Vector3 ahead = velocity * lookAhead;
        if (ahead.Length() > maxLookAhead) ahead = Vector3.Normalize(ahead) * maxLookAhead;
        Vector3 look = p + Vector3.UnitY * (lookHeight + size.Z);
        transform.position = pullIn.Place(host.physics, look + Vector3.UnitY * PullInLift, trailing, dt);
        transform.LookAt(look + new Vector3(ahead.X, 0f, ahead.Z), Vector3.UnitY);
        if (view != null) view.fieldOfView = fieldOfView + speedFieldOfView * Scalar.Clamp01(velocity.Length() * 3.6f / 150f);
    }

    /// <summary>
    /// The eased position may lag only so far: a car reversing towards the camera, or pulling away hard, keeps the
    /// camera between 0.8 and 1.3 times its distance (measured along the ground), so it never ends up inside the car.
    /// </summary>
    static Vector3 KeepDistance(Vector3 position, Vector3 car, float distance)
    {
        var flat = new Vector3(position.X - car.X, 0f, position.Z - car.Z);
        float d = flat.Length();
        float kept = Scalar.Clamp(d, distance * 0.8f, distance * 1.3f);
        if (d < 1e-4f || kept == d) return position;
        flat *= kept / d;
        return new Vector3(car.X + flat.X, position.Y, car.Z + flat.Z);
    }

    /// <summary>
    /// How much further back (x), higher (y) and higher to look (z) for a hull longer behind its root or taller than
    /// an ordinary car's.
    /// </summary>
    static Vector3 Bigger(BoxCollider? hull)
    {
        if (hull == null) return Vector3.Zero;
        float rear = hull.size.Z / 2f - hull.center.Z, top = hull.center.Y + hull.size.Y / 2f;
        float longer = MathF.Max(0f, rear - UsualRear), taller = MathF.Max(0f, top - UsualTop);
        return new Vector3(longer + taller, taller * 0.8f, taller * 0.5f);
    }

    /// <summary>Share of the remaining way covered in dt at a rate per second, independent of the frame rate.</summary>
    static float Ease(float rate, float dt) => 1f - MathF.Exp(-rate * dt);
}
