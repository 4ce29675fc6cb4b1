using System.Numerics;
using CityDrive.Engine;
using CityDrive.Engine.Audio;
using CityDrive.Engine.Physics;
using CityDrive.Engine.Rendering;
using CityDrive.Engine.UI;

namespace CityDrive.Game;

/// <summary>
/// The game's own drivable car, on the root object of a car model beside its rigid body. This file holds the car's
/// data and its creation; driving, fuel, nitro, turn signals and paint live in the other partial files.
/// </summary>
public partial class CarController : Behaviour
{
    // Weak, so that a destroyed car does not keep its scene and host alive for the rest of the run.
    static readonly List<WeakReference<CarController>> carRegistry = new();

    /// <summary>Every car created since the application started and not destroyed, in the order of their creation steps.</summary>
    public static IReadOnlyList<CarController> _carControllers
    {
        get
        {
            lock (carRegistry) return Alive().ToList();
        }
    }

    static IEnumerable<CarController> Alive()
    {
        foreach (var entry in carRegistry)
            if (entry.TryGetTarget(out var car) && !car.isDestroyed) yield return car;
    }

    static void Enrol(CarController car)
    {
        lock (carRegistry)
        {
            carRegistry.RemoveAll(entry => !entry.TryGetTarget(out var c) || c.isDestroyed);
            carRegistry.Add(new WeakReference<CarController>(car));
        }
    }

    [NotSaved] public CameraFollow? cameraFollow;
    [NotSaved] public Camera? cam;

    public SceneObject? wheelFL_GO, wheelFR_GO, wheelRL_GO, wheelRR_GO;
    public WheelCollider? wheelFL, wheelFR, wheelRL, wheelRR;

    /// <summary>The turn-signal lamps ("zmigavci": turn signals).</summary>
    public SceneObject[] zmigavci = [];

    /// <summary>The lamps' lit and dark materials.</summary>
    public Material? zmigavciOn, zmigavciOff;

    /// <summary>"Switch turn signals": kept with the car data; nothing reads it.</summary>
    public bool swithZmigavci;

    /// <summary>The blink phase: whether the lamps show lit at the next blink.</summary>
    public bool isZmigavciOn;

    /// <summary>Added to y and z of the wheel models' local angles after every pose update; x is unused.</summary>
    public Vector3 rightWheelsRotationOffset, leftWheelsRotationOffset;
    public bool rightWheelsInvertedRotation, leftWheelsInvertedRotation;

    public float steeringSpeed = 2f;

    /// <summary>
    /// Not a speed but the drive factor: motor torque per front wheel is throttle × speed × 10, per rear wheel twice
    /// that; nitro doubles it for a while.
    /// </summary>
    public float speed = 70f;

    /// <summary>3 × the car's speed in metres per second.</summary>
    public float vehSpeed;
    public float maxSpeed = 200f;

    /// <summary>"Ugao", angle: the full-lock steering angle of the front wheels, degrees.</summary>
    public float ugao = 30f;

    public SceneObject? centerOfMass;
    public float downForce = 500f;
    public float brakeForce = 2000f;
    public bool brake;
    public float torque;
    public bool canMove;
    public bool absWorking;

    /// <summary>Fuel in percent, 0..100.</summary>
    public float fuelRemaining = 30f;

    /// <summary>Percent burnt per second of throttle.</summary>
    public float fuelSpeed = 3f;
    public SceneObject? fuelBtn;
    public Text? fuelText;
    [NotSaved] public WheelContact wheelHitFL;
    public Text? speedText;
    [NotSaved] public Text? reverseText;
    public Renderer[] brakeLights = [];
    public Material? brakeMatOff, brakeMatOn;
    public Renderer[] carBodyMeshes = [];
    /// <summary>The engine's looping sound, pitched from the rev gauge by the car's <see cref="CarSoundController"/>; none leaves the car silent.</summary>
    public AudioSource? source;
    [NotSaved] public Vector3 lastPos;
    [NotSaved] public RigidBody? car;
    public bool isNitroReady = true;
    public float nitroReloadSeconds = 10f;
    public Color bodyColor;

    protected override void OnCreate()
    {
        isNitroReady = true;
        Enrol(this);
        car = GetComponent<RigidBody>();
        if (car != null && centerOfMass != null) car.centerOfMass = centerOfMass.transform.localPosition;
        // After a blow-up the physics stands the car up where it was; it goes on from the road.
        if (car != null) car.putBack += () => RoadDriver.OnNearestRoad(host, car);
        canMove = true;
        if (car == null) host.log.Warning($"CarController on '{name}' has no rigid body on its object.");
        if (centerOfMass == null) host.log.Warning($"CarController on '{name}' has no centerOfMass marker.");
    }

    bool hudLookedUp;

    // The HUD and the camera are looked up when the controller is first switched on, to drive here: a remote player's
    // copy, whose controller stays off, never looks for them. The first fuel write waits for the start, when every
    // car has found the refuel button (it is found only while shown). A car switched to later shows its own fuel at
    // once, not the last car's until its first throttle.
    protected override void OnEnable()
    {
        if (!hudLookedUp) FindHudParts();
        else HudWriter.WriteFuel(fuelText, fuelBtn, fuelRemaining);
    }

    void FindHudParts()
    {
        hudLookedUp = true;
        speedText = FindHud<Text>(HudTags.SpeedText);
        reverseText = FindHud<Text>(HudTags.ReverseText);
        fuelBtn = host.FindWithTag(HudTags.FuelButton);
        fuelText = FindHud<Text>(HudTags.FuelText);
        cameraFollow = FindHud<CameraFollow>(Tags.MainCamera);
        cam = FindHud<Camera>(Tags.MainCamera);
        if (fuelBtn == null) host.log.Warning($"CarController on '{name}': no active object is tagged \"{HudTags.FuelButton}\".");
    }

    T? FindHud<T>(string hudTag) where T : class
    {
        T? found = HudWriter.Find<T>(host, hudTag);
        if (found == null)
            host.log.Warning($"CarController on '{name}': no active object tagged \"{hudTag}\" with a {typeof(T).Name}.");
        return found;
    }

    /// <summary>Empties the registry; the running game never does, tests that share it do.</summary>
    internal static void ResetRegistry()
    {
        lock (carRegistry) carRegistry.Clear();
    }
}
