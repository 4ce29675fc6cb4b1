using CityDrive.Engine;
using CityDrive.Engine.Physics;
using CityDrive.Engine.Rendering;
using CityDrive.Game.Platform;

namespace CityDrive.Packages.VehiclePhysics;

/// <summary>
/// The vehicle-physics car: an engine with a torque curve and an automatic gearbox driving four wheel colliders,
/// brakes with ABS, speed-sensitive steering with counter-steering assistance, a fuel tank and a repair that undoes
/// crash damage. It sits on the car's root object beside the rigid body. Its inputs are written by whoever drives it
/// (the adapter, a test); with <see cref="readsOwnInput"/> it reads the virtual axes itself. This file holds the
/// car's data and lifecycle; the drivetrain, the chassis and the repair live in the other partial files.
/// </summary>
public partial class VehicleCar : Behaviour, IVehicleCar
{
    /// <summary>Front wheels (steered), left then right; the wheel models in the same order.</summary>
    public WheelCollider[] frontWheels = [];
    public WheelCollider[] rearWheels = [];
    public Transform[] frontWheelModels = [];
    public Transform[] rearWheelModels = [];

    public DriveWheels drive = DriveWheels.Front;

    /// <summary>Engine torque in N·m at full throttle, by engine rpm.</summary>
    public Curve torqueCurve = new(new Keyframe(800f, 120f), new Keyframe(4000f, 160f), new Keyframe(6500f, 120f));
    public float idleRPM = 800f;
    public float rpmLimit = 6500f;

    /// <summary>Engine rpm the clutch holds while the car pulls away at full throttle.</summary>
    public float launchRPM = 3000f;

    /// <summary>Drag torque of the closed throttle at the rev limit, N·m at the crankshaft (falls with rpm).</summary>
    public float engineBraking = 40f;

    /// <summary>Forward gear ratios, first gear first.</summary>
    public float[] gearRatios = [3.5f, 2.0f, 1.35f, 1.0f, 0.8f];
    public float reverseRatio = 3.3f;

    /// <summary>Backwards the engine gives no more drive at this speed, km/h.</summary>
    public float maxReverseKmh = 30f;
    public float finalDrive = 4.0f;

    /// <summary>Share of the engine's torque that reaches the wheels.</summary>
    public float drivetrainEfficiency = 0.9f;

    /// <summary>Upshift point at full throttle, as a share of the rev limit; part throttle shifts earlier.</summary>
    public float upshiftAt = 0.92f;

    /// <summary>Downshift point at full throttle, as a share of the rev limit.</summary>
    public float downshiftAt = 0.45f;

    /// <summary>Seconds the clutch stays open for a gear change.</summary>
    public float shiftTime = 0.25f;

    /// <summary>Largest brake torque per front wheel, N·m; the rear wheels get <see cref="rearBrakeShare"/> of it.</summary>
    public float brakeTorque = 2500f;
    public float rearBrakeShare = 0.6f;
    public float handbrakeTorque = 5000f;
    public bool abs = true;

    /// <summary>Traction control: no driven wheel gets more torque than its tyre can put down.</summary>
    public bool tractionControl = true;

    /// <summary>Steering lock in degrees at a standstill, and at <see cref="highSpeedKmh"/> and above.</summary>
    public float maxSteerAngle = 35f;
    public float highSpeedSteerAngle = 10f;
    public float highSpeedKmh = 160f;

    /// <summary>Degrees per second the front wheels turn towards the wanted angle.</summary>
    public float steerSpeed = 160f;

    /// <summary>Counter-steering assistance: steers this share of the car's slip angle into a slide.</summary>
    public bool counterSteeringAssist = true;
    public float counterSteerFactor = 0.6f;

    /// <summary>Down force in newtons per (m/s)².</summary>
    public float downforce = 1.5f;

    /// <summary>Drag coefficient times frontal area, m²: with the engine's power it sets the top speed.</summary>
    public float dragArea = 0.65f;

    /// <summary>Rolling resistance as a share of the car's weight.</summary>
    public float rollingResistance = 0.012f;

    /// <summary>Fuel tank size, in percent of a full tank.</summary>
    public float fuelCapacity = 100f;

    /// <summary>Fuel in the tank, percent.</summary>
    public float fuel = 100f;

    /// <summary>Percent of the tank burnt per second at full throttle at the rev limit; idling burns 5 % of that.</summary>
    public float fuelConsumption = 0.2f;

    public bool engineRunningAtStart = true;

    /// <summary>Read the virtual axes every frame instead of taking inputs written by a driver component.</summary>
    public bool readsOwnInput;

    /// <summary>The painted body parts: each gets its own mesh copy, so dents stay on this car.</summary>
    public MeshRenderer[] bodyRenderers = [];

    /// <summary>Raised at every gear change; scene data binds the shift sound to it.</summary>
    public GameEvent shiftEvent = new();

    /// <summary>Raised by <see cref="Repair"/> once the car's own state is restored.</summary>
    public GameEvent repairEvent = new();

    [NotSaved] public RigidBody? body;

    bool running;
    readonly Gearbox gearbox = new();

    public float throttleInput { get; set; }
    public float brakeInput { get; set; }
    public float steerInput { get; set; }

    /// <summary>Handbrake, 0..1; not part of the game's interface (the arcade car and drift modes use it).</summary>
    public float handbrakeInput { get; set; }

    public float speed => body == null ? 0f : body.velocity.Length() * 3f;

    /// <summary>Speed in km/h, for read-outs and benchmarks.</summary>
    public float speedKmh => body == null ? 0f : body.velocity.Length() * 3.6f;

    public float fuelTank
    {
        get => fuel;
        set => fuel = float.IsFinite(value) ? Scalar.Clamp(value, 0f, fuelCapacity) : 0f;
    }

    public float fuelTankCapacity => fuelCapacity;
    public bool engineRunning => running;
    public float engineRPM { get; private set; }
    public float rawEngineRPM { get; private set; }
    public float minEngineRPM => idleRPM;
    public float maxEngineRPM => rpmLimit;
    public int currentGear => gearbox.gear;
    public int gearCount => gearRatios.Length;
    public bool isShifting => gearbox.shifting;
    public GameEvent ShiftEvent => shiftEvent;
    public GameEvent repairing => repairEvent;

    public bool counterSteering
    {
        get => counterSteeringAssist;
        set => counterSteeringAssist = value;
    }

    protected override void OnCreate()
    {
        body = GetComponent<RigidBody>();
        if (body == null) host.log.Warning($"VehicleCar on '{name}' has no rigid body on its object: it cannot drive.");
        if (frontWheels.Length == 0 || rearWheels.Length == 0)
            host.log.Warning($"VehicleCar on '{name}' needs front and rear wheels.");
        TakeOwnBodyMeshes();
    }

    protected override void OnStart()
    {
        if (engineRunningAtStart) StartEngine();
        RememberIntactState();
    }

    public void StartEngine()
    {
        // A dry engine does not catch; the refuel fills the tank before it starts the engine.
        if (running || fuel <= 0f) return;
        running = true;
        rawEngineRPM = MathF.Max(rawEngineRPM, idleRPM);
        if (gearbox.gear == 0) gearbox.gear = 1;
    }

    public void KillEngine() => running = false;

    protected override void OnFrame()
    {
        if (readsOwnInput && host.services.Find<IVirtualAxes>() is { } axes)
        {
            float v = axes.GetAxis(VirtualAxisNames.Vertical);
            throttleInput = MathF.Max(v, 0f);
            brakeInput = MathF.Max(-v, 0f);
            steerInput = axes.GetAxis(VirtualAxisNames.Horizontal);
        }
        PlaceWheelModels();
    }

    protected override void OnPhysicsStep()
    {
        if (body == null || frontWheels.Length == 0 || rearWheels.Length == 0) return;
        float dt = time.fixedDeltaTime;
        Pedals pedals = ReadPedals();
        var (beyond, turn) = Oversteer();
        StepDrivetrain(Stabilise(pedals, beyond), dt);
        StepChassis(pedals, dt);
        BrakeOuterFront(beyond, turn);
        BurnFuel(pedals, dt);
    }

    void BurnFuel(Pedals pedals, float dt)
    {
        if (!running) return;
        float load = 0.05f + 0.95f * pedals.drive * Scalar.Clamp01(rawEngineRPM / rpmLimit);
        fuel = MathF.Max(0f, fuel - fuelConsumption * load * dt);
        // Running dry stalls the engine, as it would on any car; the adapter's own check then finds it off.
        if (fuel <= 0f) running = false;
    }
}
