using System.Numerics;
using CityDrive.Content.Looks;
using CityDrive.Engine;
using CityDrive.Engine.Physics;
using CityDrive.Engine.Rendering;
using CityDrive.Game;
using CityDrive.Packages.VehiclePhysics;

namespace CityDrive.Content.Cars;

/// <summary>
/// Builds a vehicle-package car of a model: body, glasshouse and roof, bumpers, grille, lamps, mirrors and plates,
/// four wheel colliders with their turning wheel models, the package car with the model's engine, gearbox, brakes
/// and tyres, the adapter that connects it to the HUD, its engine sound and tyre squeal, and skid marks and tyre
/// smoke on its wheels. The root sits on the ground between the axles.
/// </summary>
public static class PackageCarBuilder
{
    /// <summary>Creates the car switched off, so the caller can place it and build the HUD first.</summary>
    public static VehicleCar Build(GameHost host, PackageCarModel model, string? name = null)
    {
        ContentLibrary lib = ContentLibrary.For(host);
        Palette palette = lib.palette;
        Material paint = lib.Material(PackageCarMeshes.Paint(model));
        var root = new SceneObject(host, name ?? model.name);
        root.SetActive(false);

        var body = root.AddComponent<RigidBody>();
        body.mass = model.mass;
        body.collisionDetectionMode = CollisionDetectionMode.Continuous;
        body.centerOfMass = model.centerOfMass;
        Hull(root, model);

        var car = root.AddComponent<VehicleCar>();
        Configure(car, model);
        (car.bodyRenderers, Renderer[] brakeLamps) = Body(root, lib, model, paint);

        // The lights manager alone decides the brake lamps, from the pedal and the car's motion.
        var lights = root.AddComponent<CarLightsManager>();
        lights.breakLightsMeshes = brakeLamps;
        lights.mat_breakLightsOn = palette.brakeOn;
        lights.mat_breakLightsOff = palette.brakeOff;

        BuildWheels(root, lib, model, car);
        root.AddComponent<RealisticCarAdapter>();
        AddCrashDamage(car);
        var drift = root.AddComponent<DriftHandling>();
        drift.rearWheels = car.rearWheels;
        drift.driftGrip = model.driftGrip;
        CarSoundBuilder.Add(car, model.voice, model.frontAxle);
        return car;
    }

    static void Configure(VehicleCar car, PackageCarModel m)
    {
        car.drive = m.drive;
        car.torqueCurve = new Curve(m.torque);
        car.idleRPM = m.idleRPM;
        car.rpmLimit = m.rpmLimit;
        car.launchRPM = m.launchRPM;
        car.gearRatios = m.gearRatios;
        car.reverseRatio = m.reverseRatio;
        car.finalDrive = m.finalDrive;
        car.brakeTorque = m.brakeTorque;
        car.rearBrakeShare = m.rearBrakeShare;
        car.maxSteerAngle = m.maxSteerAngle;
        car.dragArea = m.dragArea;
        car.fuelConsumption = m.fuelConsumption;
    }

    /// <summary>The box that stands for the model's body in collisions.</summary>
    internal static void Hull(SceneObject root, PackageCarModel model)
    {
        var hull = root.AddComponent<BoxCollider>();
        float top = model.roofHeight, front = model.profile[0].X, rear = model.profile[^1].X;
        hull.center = new Vector3(0f, (top + model.bodyBottom) / 2f, (front + rear) / 2f);
        hull.size = new Vector3(model.bodyWidth, top - model.bodyBottom, model.length);
    }

    /// <summary>The model's body, glass, trim and brake lamps (unlit) on a car's root: its painted parts and its brake lamps.</summary>
    internal static (MeshRenderer[] painted, Renderer[] brakeLamps) Body(SceneObject root, ContentLibrary lib, PackageCarModel model, Material paint)
    {
        Palette palette = lib.palette;
        var bodyParts = new List<MeshRenderer>
        {
            Part(root, "Body", lib.Mesh(PackageCarMeshes.Body(model)), Vector3.Zero, paint),
            Part(root, "Roof", lib.Mesh(PackageCarMeshes.Roof(model)), Vector3.Zero, paint),
            Part(root, "Pillars", lib.Mesh(PackageCarMeshes.Pillar(model)), Vector3.Zero, paint),
        };
        Part(root, "Glass", lib.Mesh(PackageCarMeshes.Glass(model)), Vector3.Zero, palette.carGlass);
        Trim(root, lib, model, bodyParts, paint);

        float rear = model.profile[^1].X, lampY = model.profile[^1].Y - 0.12f, halfLamp = model.bodyWidth / 2f - 0.25f;
        Mesh lamp = lib.Mesh(PackageCarMeshes.Lamp);
        Renderer[] brakeLamps =
        [
            Part(root, "Brake Light L", lamp, new Vector3(-halfLamp, lampY, rear - 0.01f), palette.brakeOff),
            Part(root, "Brake Light R", lamp, new Vector3(halfLamp, lampY, rear - 0.01f), palette.brakeOff),
        ];
        return (bodyParts.ToArray(), brakeLamps);
    }

    /// <summary>Bumpers, grille, headlights, mirrors, plates and, on a pickup, the load bed's walls.</summary>
    static void Trim(SceneObject root, ContentLibrary lib, PackageCarModel m, List<MeshRenderer> bodyParts, Material paint)
    {
        Palette palette = lib.palette;
        float front = m.profile[0].X, rear = m.profile[^1].X;
        float bumperY = m.bodyBottom + CarShapes.OverhangRise + 0.09f;
        Mesh bumper = lib.Mesh(PackageCarMeshes.Bumper(m));
        Part(root, "Front Bumper", bumper, new Vector3(0f, bumperY, front + 0.02f), palette.trim);
        Part(root, "Rear Bumper", bumper, new Vector3(0f, bumperY, rear - 0.02f), palette.trim);

        float noseY = m.profile[0].Y;
        Part(root, "Grille", lib.Mesh(PackageCarMeshes.Grille), new Vector3(0f, noseY - 0.08f, front + 0.01f), palette.trim);
        float half = m.bodyWidth / 2f - 0.25f;
        Mesh lamp = lib.Mesh(PackageCarMeshes.Lamp);
        Part(root, "Headlight L", lamp, new Vector3(-half, noseY - 0.06f, front + 0.01f), palette.headlight);
        Part(root, "Headlight R", lamp, new Vector3(half, noseY - 0.06f, front + 0.01f), palette.headlight);
        Mesh plate = lib.Mesh(PackageCarMeshes.Plate);
        Part(root, "Front Plate", plate, new Vector3(0f, bumperY, front + 0.1f), palette.plate);
        Part(root, "Rear Plate", plate, new Vector3(0f, bumperY + 0.16f, rear - 0.02f), palette.plate);

        var (glassFront, _, beltY, beltWidth) = m.glassLower;
        Mesh mirror = lib.Mesh(PackageCarMeshes.Mirror);
        foreach (float s in new[] { -1f, 1f })
            bodyParts.Add(Part(root, s < 0 ? "Mirror L" : "Mirror R", mirror, new Vector3(s * (beltWidth / 2f + 0.1f), beltY + 0.08f, glassFront - 0.15f), paint));

        if (m.bedFrom is not float bed) return;
        float wallY = m.profile[^1].Y + m.bedWallHeight / 2f, middle = (bed + rear) / 2f;
        Mesh side = lib.Mesh(PackageCarMeshes.BedSide(m));
        bodyParts.Add(Part(root, "Bed Side L", side, new Vector3(-m.bodyWidth / 2f + 0.035f, wallY, middle), paint));
        bodyParts.Add(Part(root, "Bed Side R", side, new Vector3(m.bodyWidth / 2f - 0.035f, wallY, middle), paint));
        bodyParts.Add(Part(root, "Tailgate", lib.Mesh(PackageCarMeshes.Tailgate(m)), new Vector3(0f, wallY, rear + 0.035f), paint));
    }

    static void BuildWheels(SceneObject root, ContentLibrary lib, PackageCarModel m, VehicleCar car)
    {
        var (colliders, wheelModels) = Wheels(root, lib, m);
        car.frontWheels = [colliders[0], colliders[1]];
        car.rearWheels = [colliders[2], colliders[3]];
        car.frontWheelModels = [wheelModels[0], wheelModels[1]];
        car.rearWheelModels = [wheelModels[2], wheelModels[3]];
        SlidingWheels(root, colliders);
        ExtraAxles(root, lib, m, colliders);
    }

    /// <summary>The model's four wheel colliders and turning wheels: front-left, front-right, rear-left, rear-right.</summary>
    internal static (WheelCollider[] colliders, Transform[] models) Wheels(SceneObject root, ContentLibrary lib, PackageCarModel m)
    {
        var holder = new SceneObject(root.host, "Wheel_Colliders");
        holder.transform.SetParent(root.transform, false);
        string[] sides = ["FrontLeft", "FrontRight", "RearLeft", "RearRight"];
        string[] models = ["Wheel_FL", "Wheel_FR", "Wheel_RL", "Wheel_RR"];
        var colliders = new WheelCollider[4];
        var wheelModels = new Transform[4];
        for (int i = 0; i < 4; i++)
        {
            float x = i % 2 == 0 ? -m.halfTrack : m.halfTrack, z = i < 2 ? m.frontAxle : m.rearAxle;
            // At rest the spring sits at half travel: the wheel's centre is then one radius above the ground.
            var at = new Vector3(x, m.wheelRadius + m.suspensionTravel / 2f, z);
            var o = new SceneObject(root.host, "Wheel_Collider_" + sides[i]);
            o.transform.SetParent(holder.transform, false);
            o.transform.localPosition = at;
            WheelCollider w = o.AddComponent<WheelCollider>();
            w.radius = m.wheelRadius;
            w.suspensionDistance = m.suspensionTravel;
            w.suspensionSpring = new JointSpring(m.spring, m.damper, 0.5f);
            w.mass = 18f + m.wheelRadius * 20f;
            w.forwardFriction = new WheelFrictionCurve(0.12f, 1.05f * m.grip, 0.6f, 0.8f * m.grip);
            w.sidewaysFriction = new WheelFrictionCurve(0.14f, 1.0f * m.grip, 0.5f, 0.8f * m.grip);
            // Tyre forces act a little above the ground, which takes some of the roll out of hard cornering.
            w.forceAppPointDistance = m.centerOfMass.Y * 0.4f;
            colliders[i] = w;

            wheelModels[i] = WheelModel(root, lib, m, models[i], at).transform;
        }
        return (colliders, wheelModels);
    }

    /// <summary>
    /// The wheel models of the axles beyond the two the car runs on, resting one radius above the ground: those ahead
    /// of the middle turn with the front-left wheel (steering with it), the others with the rear-left one.
    /// </summary>
    static void ExtraAxles(SceneObject root, ContentLibrary lib, PackageCarModel m, WheelCollider[] colliders)
    {
        if (m.extraAxles.Length == 0) return;
        float middle = (m.frontAxle + m.rearAxle) / 2f;
        var front = new List<SceneObject>();
        var rear = new List<SceneObject>();
        for (int a = 0; a < m.extraAxles.Length; a++)
        {
            float z = m.extraAxles[a];
            foreach (float x in new[] { -m.halfTrack, m.halfTrack })
            {
                SceneObject wheel = WheelModel(root, lib, m, $"Wheel_{a + 2}{(x < 0 ? "L" : "R")}", new Vector3(x, m.wheelRadius, z));
                (z > middle ? front : rear).Add(wheel);
            }
        }
        foreach (var (reference, wheels) in new[] { (colliders[0], front), (colliders[2], rear) })
        {
            if (wheels.Count == 0) continue;
            var turning = root.AddComponent<TruckTockoviOkretanje>();
            turning.referenceWheelCollider = reference;
            turning.tockovi = [.. wheels];
        }
    }

    /// <summary>A drawn wheel, tyre and hub.</summary>
    static SceneObject WheelModel(SceneObject root, ContentLibrary lib, PackageCarModel m, string name, Vector3 at)
    {
        var wheel = new SceneObject(root.host, name);
        wheel.transform.SetParent(root.transform, false);
        wheel.transform.localPosition = at;
        // The cylinders stand along y; the wheel's axle is the car's x axis.
        var axle = Quat.Euler(0, 0, 90);
        Part(wheel, "Tyre", lib.Mesh(PackageCarMeshes.Tyre(m)), Vector3.Zero, lib.palette.tyre).transform.localRotation = axle;
        Part(wheel, "Hub", lib.Mesh(PackageCarMeshes.Hub(m)), Vector3.Zero, lib.palette.rim).transform.localRotation = axle;
        return wheel;
    }

    /// <summary>
    /// Skid marks and smoke on all four wheels: the front ones of these cars slide as often as the rear ones (they
    /// lock under hard braking, and most of the models drive them).
    /// </summary>
    static void SlidingWheels(SceneObject root, WheelCollider[] wheels)
    {
        RigidBody body = root.GetComponent<RigidBody>()!;
        var (rl, rr) = TireSmoke.Pair(root, TireSmoke.TemplateName, wheels[2].transform.localPosition, wheels[3].transform.localPosition);
        var (fl, fr) = TireSmoke.Pair(root, "Front Tyre Smoke", wheels[0].transform.localPosition, wheels[1].transform.localPosition);
        ParticleSystem[] smoke = [fl, fr, rl, rr];
        for (int i = 0; i < 4; i++) TireSmoke.Marks(wheels[i], body, smoke[i]);
    }

    static void AddCrashDamage(VehicleCar car)
    {
        var impacts = car.sceneObject.AddComponent<CrashImpacts>();
        impacts.bodies = car.bodyRenderers.Select(r =>
        {
            var dent = r.sceneObject.AddComponent<CarCrashScript>();
            dent.renderer = r;
            dent.range = 1f;
            return dent;
        }).ToArray();
        impacts.wheels = [.. car.frontWheels, .. car.rearWheels];
    }

    static MeshRenderer Part(SceneObject parent, string name, Mesh mesh, Vector3 localPosition, Material material) =>
        CarModelBuilder.Part(parent.host, parent, name, mesh, localPosition, material);
}
