using System.Numerics;
using CityDrive.Content.Looks;
using CityDrive.Content.Sounds;
using CityDrive.Engine;
using CityDrive.Engine.Audio;
using CityDrive.Engine.Physics;
using CityDrive.Engine.Rendering;
using CityDrive.Game;
using CityDrive.Packages.EngineSound;

namespace CityDrive.Content.Cars;

/// <summary>
/// Builds the game's own drivable car in code: a 1500 kg body with cabin, four wheel colliders with the game's tyre
/// curves, visible wheels, brake lights, turn signals, paintable body parts, a centre-of-mass marker, an engine sound, tyre squeal,
/// tyre smoke and skid marks on the rear wheels. Child names follow the car-rig naming ("Wheel_FL", "Wheel_Colliders", "Center of Mass", ...).
/// </summary>
public static class CarModelBuilder
{
    public const float Mass = CarController.RigMass;

    static readonly Vector3 BodyCenter = new(0f, 0.5f, 0f);

    /// <summary>Where the four wheels sit on the car, front-left, front-right, rear-left, rear-right.</summary>
    public static readonly Vector3[] WheelPositions =
    [
        new(-0.8f, 0.35f, 1.3f), new(0.8f, 0.35f, 1.3f), new(-0.8f, 0.35f, -1.3f), new(0.8f, 0.35f, -1.3f),
    ];

    /// <summary>
    /// Creates the car switched off, so the caller can place it and wire the HUD first; <see cref="SceneObject.SetActive"/>
    /// then runs its creation step. Its rig is built by hand here: a box hull on the body's root, the wheel
    /// colliders, and the tyre smoke and skid marks of the rear wheels.
    /// </summary>
    public static CarController Build(GameHost host, string name = "Player Car")
    {
        CarController car = BuildBare(host, name);
        SceneObject root = car.sceneObject;
        AddBody(root, Mass);
        WheelCollider[] wheels = BuildWheelColliders(host, root);
        (car.wheelFL, car.wheelFR, car.wheelRL, car.wheelRR) = (wheels[0], wheels[1], wheels[2], wheels[3]);
        // As the rig assembly fits them: the smoke pair beside the rear wheels, and their skid marks.
        var (smokeLeft, smokeRight) = TireSmoke.Pair(root, TireSmoke.TemplateName, WheelPositions[2], WheelPositions[3]);
        TireSmoke.Marks(wheels[2], root.GetComponent<RigidBody>()!, smokeLeft);
        TireSmoke.Marks(wheels[3], root.GetComponent<RigidBody>()!, smokeRight);
        return car;
    }

    /// <summary>
    /// The same car as a bare model, switched off: the car's data and its named children (body parts, lamps, "Wheel_FL"
    /// ... "Wheel_RR", "Center of Mass", the engine's sound), with no rigid body, collider or wheel collider. The
    /// scene tool's "Resi ga" turns it into a drivable rig.
    /// </summary>
    public static CarController BuildBare(GameHost host, string name = "Player Car")
    {
        ContentLibrary lib = ContentLibrary.For(host);
        Palette palette = lib.palette;
        var root = new SceneObject(host, name);
        root.SetActive(false);
        var car = root.AddComponent<CarController>();
        (car.carBodyMeshes, car.brakeLights) = BuildBody(host, root, lib, palette.carPaint);
        car.brakeMatOff = palette.brakeOff;
        car.brakeMatOn = palette.brakeOn;

        Mesh signal = lib.Mesh(MeshCatalog.TurnSignal);
        car.zmigavci =
        [
            Part(host, root, "Turn Signal FL", signal, new Vector3(-0.86f, 0.62f, 2.1f), palette.signalOff).sceneObject,
            Part(host, root, "Turn Signal FR", signal, new Vector3(0.86f, 0.62f, 2.1f), palette.signalOff).sceneObject,
            Part(host, root, "Turn Signal RL", signal, new Vector3(-0.86f, 0.65f, -2.1f), palette.signalOff).sceneObject,
            Part(host, root, "Turn Signal RR", signal, new Vector3(0.86f, 0.65f, -2.1f), palette.signalOff).sceneObject,
        ];
        car.zmigavciOn = palette.signalOn;
        // The rev bar's gauge: a gear a little past each mark, quick enough to read while driving.
        var revs = root.AddComponent<CarArrow>();
        revs.revSpeed = 0.4f;
        revs.shiftRevSteps = [0.6f, 0.7f, 0.8f, 0.85f];
        car.zmigavciOff = palette.signalOff;

        SceneObject[] models = BuildWheelModels(host, root, lib);
        (car.wheelFL_GO, car.wheelFR_GO, car.wheelRL_GO, car.wheelRR_GO) = (models[0], models[1], models[2], models[3]);

        var com = new SceneObject(host, CarController.CenterOfMassName);
        com.transform.SetParent(root.transform, false);
        com.transform.localPosition = new Vector3(0f, 0.3f, 0.1f);
        car.centerOfMass = com;

        // The sound controller pitches this loop from the rev gauge and drops it at each of the gauge's gear changes,
        // and carries the tunnels' room to it, as on a car the rig assembly builds.
        var engine = new SceneObject(host, "Engine Sound");
        engine.transform.SetParent(root.transform, false);
        engine.transform.localPosition = new Vector3(0f, 0.5f, 1.4f);
        var source = engine.AddComponent<AudioSource>();
        source.clip = lib.Sound(SoundCatalog.EngineLoop);
        source.loop = true;
        source.volume = 0.6f;
        car.source = source;
        var sound = root.AddComponent<CarSoundController>();
        revs.ShiftEvent.bindings.Add(new EventBinding(sound, nameof(CarSoundController.ActivateShiftSound)));
        root.AddComponent<TyreSqueal>();
        return car;
    }

    /// <summary>
    /// The garage's show car: the same body, lamps and wheels as the drivable car, with a painter and no rig. It
    /// rests on its wheels at the object's origin.
    /// </summary>
    public static CarPainter BuildShowcase(GameHost host, string name = "Garage Car")
    {
        ContentLibrary lib = ContentLibrary.For(host);
        var root = new SceneObject(host, name);
        (Renderer[] painted, _) = BuildBody(host, root, lib, lib.palette.carPaint);
        BuildWheelModels(host, root, lib);
        var painter = root.AddComponent<CarPainter>();
        painter.carBodyMeshes = [.. painted];
        return painter;
    }

    /// <summary>A car's root, switched off: its rigid body (continuous collision detection) and the body's box.</summary>
    internal static SceneObject Root(GameHost host, string name, float mass)
    {
        var root = new SceneObject(host, name);
        root.SetActive(false);
        AddBody(root, mass);
        return root;
    }

    static void AddBody(SceneObject root, float mass)
    {
        var body = root.AddComponent<RigidBody>();
        body.mass = mass;
        body.collisionDetectionMode = CollisionDetectionMode.Continuous;
        var hull = root.AddComponent<BoxCollider>();
        hull.center = BodyCenter;
        hull.size = MeshCatalog.CarBodySize;
    }

    /// <summary>The drawn body: painted body and cabin, glass, headlights and brake lights (switched off).</summary>
    internal static (Renderer[] painted, Renderer[] brakeLights) BuildBody(GameHost host, SceneObject root, ContentLibrary lib, Material paint)
    {
        Palette palette = lib.palette;
        Renderer body = Part(host, root, "Body", lib.Mesh(MeshCatalog.CarBody), BodyCenter, paint);
        Renderer cabin = Part(host, root, "Cabin", lib.Mesh(MeshCatalog.CarCabin), new Vector3(0, 1.12f, -0.25f), paint);
        Part(host, root, "Windscreen", lib.Mesh(MeshCatalog.Windscreen), new Vector3(0, 1.12f, 0.77f), palette.carGlass);
        Part(host, root, "Rear Window", lib.Mesh(MeshCatalog.RearWindow), new Vector3(0, 1.12f, -1.27f), palette.carGlass);
        Part(host, root, "Headlight L", lib.Mesh(MeshCatalog.Headlight), new Vector3(-0.6f, 0.62f, 2.11f), palette.headlight);
        Part(host, root, "Headlight R", lib.Mesh(MeshCatalog.Headlight), new Vector3(0.6f, 0.62f, 2.11f), palette.headlight);
        Mesh lamp = lib.Mesh(MeshCatalog.BrakeLight);
        Renderer[] brakeLights =
        [
            Part(host, root, "Brake Light L", lamp, new Vector3(-0.55f, 0.65f, -2.11f), palette.brakeOff),
            Part(host, root, "Brake Light R", lamp, new Vector3(0.55f, 0.65f, -2.11f), palette.brakeOff),
        ];
        return ([body, cabin], brakeLights);
    }

    /// <summary>The four drawn wheels, placed where the wheel colliders sit.</summary>
    internal static SceneObject[] BuildWheelModels(GameHost host, SceneObject root, ContentLibrary lib)
    {
        string[] names = ["Wheel_FL", "Wheel_FR", "Wheel_RL", "Wheel_RR"];
        Mesh tyre = lib.Mesh(MeshCatalog.Tyre);
        Mesh hub = lib.Mesh(MeshCatalog.Hub);
        Palette palette = lib.palette;
        var models = new SceneObject[4];
        for (int i = 0; i < 4; i++)
        {
            var model = new SceneObject(host, names[i]);
            model.transform.SetParent(root.transform, false);
            model.transform.localPosition = WheelPositions[i];
            // The cylinders stand along y; the wheel's axle is the car's x axis.
            var spin = Quat.Euler(0, 0, 90);
            Part(host, model, "Tyre", tyre, Vector3.Zero, palette.tyre).transform.localRotation = spin;
            Part(host, model, "Hub", hub, Vector3.Zero, palette.rim).transform.localRotation = spin;
            models[i] = model;
        }
        return models;
    }

    /// <summary>The four wheel colliders with the game's tyre curves, front-left, front-right, rear-left, rear-right.</summary>
    internal static WheelCollider[] BuildWheelColliders(GameHost host, SceneObject root)
    {
        var holder = new SceneObject(host, CarController.WheelCollidersName);
        holder.transform.SetParent(root.transform, false);
        var wheels = new WheelCollider[4];
        for (int i = 0; i < 4; i++)
        {
            var o = new SceneObject(host, CarController.WheelColliderNames[i]);
            o.transform.SetParent(holder.transform, false);
            o.transform.localPosition = WheelPositions[i];
            wheels[i] = CarController.TuneRigWheel(o.AddComponent<WheelCollider>());
        }
        return wheels;
    }

    /// <summary>A child object that draws one mesh.</summary>
    internal static MeshRenderer Part(GameHost host, SceneObject parent, string name, Mesh mesh, Vector3 localPosition, Material material)
    {
        var o = new SceneObject(host, name);
        o.transform.SetParent(parent.transform, false);
        o.transform.localPosition = localPosition;
        var r = o.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.assignedMaterial = material;
        return r;
    }
}
