using System.Numerics;
using CityDrive.Engine;
using CityDrive.Packages.VehiclePhysics;

namespace CityDrive.Content.Cars;

/// <summary>
/// The vehicle-package cars of the game. Each one's figures are taken from a real car of its kind: a 1.4 l
/// turbo-petrol compact hatchback, a 2.0 l rear-driven compact executive saloon, a 2.8 l diesel double-cab
/// pickup with four-wheel drive, and a four-axle (8×4) dropside truck with a 13 l diesel, two steered front axles and
/// driven tandem rear axles, unladen.
/// </summary>
public static class PackageCarModels
{
    public static readonly PackageCarModel Hatchback = new()
    {
        name = "Hatchback",
        voice = new(1f, 2.2f),
        profile = [new(2.05f, 0.60f), new(1.96f, 0.76f), new(1.0f, 0.92f), new(-1.86f, 0.96f), new(-2.05f, 0.86f)],
        bodyBottom = 0.26f, bodyWidth = 1.76f,
        glassLower = (0.98f, -1.86f, 0.93f, 1.64f), glassUpper = (0.02f, -1.70f, 1.42f, 1.34f),
        wheelRadius = 0.31f, wheelWidth = 0.21f, halfTrack = 0.77f, frontAxle = 1.30f, rearAxle = -1.30f,
        suspensionTravel = 0.2f, spring = 28000f, damper = 2100f,
        mass = 1250f, centerOfMass = new(0f, 0.48f, 0.25f), drive = DriveWheels.Front,
        torque = [new(800f, 150f), new(1800f, 240f), new(4000f, 240f), new(5500f, 205f), new(6300f, 170f)],
        idleRPM = 800f, rpmLimit = 6300f, launchRPM = 3200f,
        gearRatios = [3.6f, 2.1f, 1.45f, 1.1f, 0.9f, 0.75f], reverseRatio = 3.4f, finalDrive = 3.9f,
        brakeTorque = 1500f, rearBrakeShare = 0.55f, maxSteerAngle = 36f,
        dragArea = 0.68f, fuelConsumption = 0.18f,
        paint = new Color(0.10f, 0.38f, 0.80f),
    };

    public static readonly PackageCarModel Sedan = new()
    {
        name = "Sedan",
        voice = new(1.3f, 2.9f),
        profile = [new(2.35f, 0.64f), new(2.24f, 0.79f), new(1.22f, 0.93f), new(-1.44f, 0.97f), new(-2.20f, 0.99f), new(-2.35f, 0.86f)],
        bodyBottom = 0.27f, bodyWidth = 1.82f,
        glassLower = (1.18f, -1.42f, 0.95f, 1.68f), glassUpper = (0.22f, -0.86f, 1.41f, 1.36f),
        wheelRadius = 0.33f, wheelWidth = 0.23f, halfTrack = 0.79f, frontAxle = 1.42f, rearAxle = -1.43f,
        suspensionTravel = 0.2f, spring = 38000f, damper = 2700f,
        mass = 1500f, centerOfMass = new(0f, 0.50f, 0.10f), drive = DriveWheels.Rear,
        torque = [new(750f, 170f), new(1500f, 300f), new(4500f, 300f), new(6000f, 255f), new(6800f, 205f)],
        idleRPM = 750f, rpmLimit = 6800f, launchRPM = 3400f,
        gearRatios = [4.1f, 2.5f, 1.65f, 1.25f, 1.0f, 0.82f], reverseRatio = 3.7f, finalDrive = 3.2f,
        brakeTorque = 1900f, rearBrakeShare = 0.6f, maxSteerAngle = 35f,
        dragArea = 0.60f, fuelConsumption = 0.22f,
        paint = new Color(0.55f, 0.07f, 0.09f),
    };

    public static readonly PackageCarModel Pickup = new()
    {
        name = "Pickup",
        voice = new(0.75f, 3.4f, 0.8f),
        profile = [new(2.65f, 0.86f), new(2.52f, 1.06f), new(1.46f, 1.16f), new(0.02f, 1.19f), new(-0.02f, 0.98f), new(-2.65f, 0.96f)],
        bodyBottom = 0.46f, bodyWidth = 1.86f,
        glassLower = (1.42f, 0.03f, 1.18f, 1.74f), glassUpper = (0.62f, 0.12f, 1.78f, 1.48f),
        bedFrom = -0.02f, bedWallHeight = 0.26f,
        wheelRadius = 0.39f, wheelWidth = 0.26f, halfTrack = 0.79f, frontAxle = 1.72f, rearAxle = -1.38f,
        suspensionTravel = 0.26f, spring = 41000f, damper = 3200f,
        mass = 2100f, centerOfMass = new(0f, 0.66f, 0.30f), drive = DriveWheels.All,
        torque = [new(750f, 220f), new(1600f, 420f), new(2800f, 420f), new(3600f, 350f), new(4200f, 290f)],
        idleRPM = 750f, rpmLimit = 4200f, launchRPM = 2200f,
        gearRatios = [4.3f, 2.5f, 1.6f, 1.2f, 1.0f, 0.8f], reverseRatio = 4.0f, finalDrive = 3.9f,
        brakeTorque = 2400f, rearBrakeShare = 0.55f, maxSteerAngle = 34f,
        dragArea = 1.2f, fuelConsumption = 0.28f, grip = 0.95f,
        paint = new Color(0.85f, 0.85f, 0.82f),
    };

    /// <summary>
    /// The package car drives on the first and third axles; the second and fourth are drawn wheels that turn with them.
    /// The rear wheels' drive stands for the tandem's.
    /// </summary>
    public static readonly PackageCarModel Truck = new()
    {
        name = "Truck",
        voice = new(0.6f, 4.2f, 0.6f, 2.8f),
        profile = [new(4.10f, 1.25f), new(4.02f, 1.55f), new(2.25f, 1.60f), new(2.20f, 1.36f), new(-4.50f, 1.36f)],
        bodyBottom = 0.78f, bodyWidth = 2.45f, bevel = 0.06f,
        glassLower = (3.96f, 2.32f, 1.59f, 2.35f), glassUpper = (3.72f, 2.36f, 2.55f, 2.25f),
        bedFrom = 2.12f, bedWallHeight = 0.9f,
        wheelRadius = 0.52f, wheelWidth = 0.32f, halfTrack = 1.0f, frontAxle = 3.05f, rearAxle = -1.85f,
        extraAxles = [1.65f, -3.2f],
        suspensionTravel = 0.25f, spring = 220000f, damper = 13000f,
        mass = 11000f, centerOfMass = new(0f, 1.05f, 0.35f), drive = DriveWheels.Rear,
        torque = [new(600f, 1700f), new(1000f, 3300f), new(1400f, 3300f), new(1900f, 2800f), new(2300f, 2200f)],
        idleRPM = 600f, rpmLimit = 2300f, launchRPM = 1200f,
        gearRatios = [6.5f, 4.2f, 2.8f, 1.9f, 1.35f, 1.0f], reverseRatio = 6.0f, finalDrive = 3.9f,
        brakeTorque = 15500f, rearBrakeShare = 0.85f, maxSteerAngle = 32f,
        // Five times a hatchback's yaw inertia: a rear loosened as far as a car's would swing past the catch.
        dragArea = 5.2f, fuelConsumption = 0.35f, grip = 0.9f, driftGrip = 0.9f,
        paint = new Color(0.93f, 0.48f, 0.08f),
    };

    /// <summary>Every model, the car chooser's order: the first is the one tilt steering takes.</summary>
    public static readonly PackageCarModel[] All = [Hatchback, Sedan, Pickup, Truck];

    /// <summary>A model by name, ignoring case; null when there is none of that name.</summary>
    public static PackageCarModel? Find(string name) =>
        All.FirstOrDefault(m => string.Equals(m.name, name, StringComparison.OrdinalIgnoreCase));
}
