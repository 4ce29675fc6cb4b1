using System.Numerics;
using CityDrive.Engine;
using CityDrive.Engine.Physics;
using CityDrive.Engine.Rendering;
using CityDrive.Game;
using CityDrive.Game.Platform;

namespace CityDrive.Packages.Traffic;

/// <summary>
/// A city traffic car of the city-generator package on four wheel colliders: it drives the road pieces' waypoints
/// in order, keeps its lane with a pure-pursuit steering law, takes a random next piece near each piece's end,
/// slows for curves, junctions and cars ahead, yields at junctions, brakes by its forward obstacle probe, and gets
/// itself free when stuck. Route, speed and recovery live in the other partial files.
/// </summary>
public sealed partial class TrafficCar : Behaviour, ITrafficCar
{
    /// <summary>The road piece the car starts on; null to take the nearest one.</summary>
    public SceneObject? startRoad;

    /// <summary>Front-left, front-right, rear-left, rear-right; the front pair steers and drives.</summary>
    public WheelCollider[] wheelColliders = [];

    /// <summary>The drawn wheels, in the order of <see cref="wheelColliders"/>.</summary>
    public Transform[] wheelModels = [];

    /// <summary>Half the car's length, metres: gaps to cars and stop lines are kept bumper to bumper.</summary>
    public float halfLength = 2.1f;

    public float wheelbase = 2.6f;

    /// <summary>Centre of mass in the car's frame, low so the car leans little in turns.</summary>
    public Vector3 centerOfMass = new(0f, 0.3f, 0.1f);

    /// <summary>The painted body, which a spawner repaints on its copies.</summary>
    public Renderer[] bodyRenderers = [];

    /// <summary>Lamps lit while the car brakes or stands.</summary>
    public Renderer[] brakeLights = [];
    public Material? brakeLightOff, brakeLightOn;

    [Saved]
    public TrafficCarSettings settings
    {
        get => currentSettings;
        set => currentSettings = value ?? new TrafficCarSettings();
    }

    TrafficCarSettings currentSettings = new();
    RigidBody? body;
    TrafficIndex? index;
    /// <summary>Lays the route, steers, probes and watches for being stuck; the rest of this class is the traffic's own driving.</summary>
    RoadDriver? road;

    public float brakeCommand { get; private set; }

    /// <summary>Speed over ground, m/s.</summary>
    public float speed => body?.velocity.Length() ?? 0f;

    public Vector3 velocity => body?.velocity ?? Vector3.Zero;

    protected override void OnCreate()
    {
        road = new RoadDriver(host, Stuck);
        body = GetComponent<RigidBody>();
        if (body == null) host.log.Warning($"Traffic car '{name}' has no rigid body on its object: it cannot drive.");
        else
        {
            body.centerOfMass = centerOfMass;
            body.putBack += BackOnTheRoad;
        }
        if (wheelColliders.Length != 4 || wheelColliders.Any(w => w == null))
            host.log.Warning($"Traffic car '{name}' needs four wheel colliders (front-left, front-right, rear-left, rear-right).");
    }

    protected override void OnEnable()
    {
        index ??= TrafficIndex.Of(host);
        index?.Join(this);
        road?.Restart();
    }

    protected override void OnDisable()
    {
        index?.Leave(this);
        LeaveJunction();
        StopYielding();
    }

    protected override void OnStart()
    {
        if (startRoad?.GetComponent<VeltWaypointsContainer>() is { } piece && Drivable(piece)) Join(piece, RoadGraph.Entry(piece, transform.position, transform.forward));
        else JoinNearest();
    }

    protected override void OnPhysicsStep()
    {
        if (body == null || wheelColliders.Length != 4) return;
        ApplySettings();
        float dt = time.fixedDeltaTime;
        if (current == null && !TryJoin()) { Hold(); return; }
        FollowRoute();
        if (current == null) { Hold(); return; }
        MakeWayForPolice(dt);
        if (!Recover(dt)) return;
        float accel = DesiredAcceleration();
        Steer(dt);
        Drive(accel);
    }

    /// <summary>Springs and dampers follow the current record, so a swapped record acts from this step on.</summary>
    void ApplySettings()
    {
        foreach (WheelCollider w in wheelColliders)
        {
            if (w == null) continue;
            JointSpring s = w.suspensionSpring;
            s.spring = currentSettings.spring;
            s.damper = currentSettings.damper;
            w.suspensionSpring = s;
        }
    }

    /// <summary>Turns a desired acceleration into drive torque on the front wheels or brake torque on all four.</summary>
    void Drive(float accel)
    {
        float mass = body!.mass, r = wheelColliders[0].radius;
        float motor = 0f, brake = 0f;
        if (accel > 0.05f)
        {
            motor = Math.Clamp(mass * (accel + RollingLoss) * r, 0f, currentSettings.enginePower);
            brakeCommand = probeCommand;
        }
        else
        {
            float decel = MathF.Max(-accel, 0f);
            brakeCommand = MathF.Max(decel * CommandPerDeceleration, probeCommand);
            brake = brakeCommand > 0f ? MathF.Max(mass * (brakeCommand / CommandPerDeceleration) * r / 4f, StandingBrake) : 0f;
        }
        if (speed < 0.3f && accel <= 0.05f) brake = MathF.Max(brake, StandingBrake);
        brake = MathF.Min(brake, currentSettings.brakePower);
        for (int i = 0; i < 4; i++)
        {
            WheelCollider w = wheelColliders[i];
            w.motorTorque = i < 2 ? motor / 2f : 0f;
            w.brakeTorque = brake;
        }
    }

    /// <summary>Stands still on the brakes (no road to drive).</summary>
    void Hold()
    {
        brakeCommand = 0f;
        foreach (WheelCollider w in wheelColliders)
        {
            if (w == null) continue;
            w.motorTorque = 0f;
            w.brakeTorque = currentSettings.brakePower;
        }
    }

    /// <summary>Pure pursuit: the front wheels turn onto the arc through the look-ahead point on the route, moved sideways by the lane shift.</summary>
    void Steer(float dt) => SetSteer(road!.Steer(transform, speed, wheelbase, currentSettings.steeringLimit, laneShift), dt);

    /// <summary>The probes' rays start at the car's bumpers, a little inside its sides.</summary>
    ProbeShape Shape => new(height: 0.55f, halfLength, spread: 0.7f);

    void SetSteer(float degrees, float dt)
    {
        float now = wheelColliders[0].steerAngle;
        float eased = Scalar.MoveTowards(now, degrees, SteerRate * dt);
        wheelColliders[0].steerAngle = eased;
        wheelColliders[1].steerAngle = eased;
    }

    protected override void OnFrame()
    {
        for (int i = 0; i < wheelColliders.Length && i < wheelModels.Length; i++)
        {
            if (wheelColliders[i] == null || wheelModels[i] == null) continue;
            wheelColliders[i].GetWorldPose(out Vector3 p, out Quaternion q);
            wheelModels[i].SetPositionAndRotation(p, q);
        }
        // Lit for real braking, not for the touches that hold a cruising speed, and held a moment so that they do not
        // flicker as the probe sees and loses a car ahead; written only on a change.
        lampHold = brakeCommand > LampCommand || speed < 0.3f ? LampHoldSeconds : lampHold - time.deltaTime;
        bool braking = lampHold > 0f;
        if (braking != lampsLit || lampsOn == null)
        {
            lampsLit = braking;
            SetLamps(braking);
        }
        if (currentSettings.steeringWheel is { isDestroyed: false } wheel && wheelColliders.Length > 0 && wheelColliders[0] != null)
            wheel.localRotation = Quat.Euler(0f, 0f, -wheelColliders[0].steerAngle * SteeringWheelRatio);
    }

    bool lampsLit;
    float lampHold;
    // Each lamp's material lists lit and unlit, made once: setting one material makes a renderer copy its whole
    // list, and the lamps change with every stop.
    Material?[][]? lampsOn, lampsOff;

    void SetLamps(bool lit)
    {
        if (lampsOn == null || lampsOff == null)
        {
            lampsOn = new Material?[brakeLights.Length][];
            lampsOff = new Material?[brakeLights.Length][];
            for (int i = 0; i < brakeLights.Length; i++)
            {
                if (brakeLights[i] is not { } lamp) continue;
                lamp.assignedMaterial = brakeLightOn;
                lampsOn[i] = lamp.assignedMaterials;
                lamp.assignedMaterial = brakeLightOff;
                lampsOff[i] = lamp.assignedMaterials;
            }
        }
        for (int i = 0; i < brakeLights.Length; i++)
            if (brakeLights[i] is { } lamp) lamp.assignedMaterials = lit ? lampsOn[i] : lampsOff[i];
    }
    const float LampHoldSeconds = 0.5f;

    protected override void OnCollision(Collision collision)
    {
        // Each touch between two traffic cars reaches both cars; one of them counts it.
        if (index != null && collision.sceneObject.GetComponentInParent<TrafficCar>() is { } other && other != this
            && other.sceneObject.GetHashCode() > sceneObject.GetHashCode())
            index.trafficCollisions++;
    }

    const float RollingLoss = 0.25f;
    const float CommandPerDeceleration = 200f;
    const float StandingBrake = 600f;
    /// <summary>The brake command (0.5 m/s² of braking) from which the brake lamps light.</summary>
    const float LampCommand = 0.5f * CommandPerDeceleration;
    const float SteerRate = 120f;
    const float SteeringWheelRatio = 8f;
}
