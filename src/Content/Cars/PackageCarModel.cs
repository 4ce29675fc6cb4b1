using System.Numerics;
using CityDrive.Engine;
using CityDrive.Packages.VehiclePhysics;

namespace CityDrive.Content.Cars;

/// <summary>
/// One model of the vehicle-package cars: its shape (all in metres, the car's root on the ground between the axles,
/// +z forward), its running gear and its handling. The figures follow real cars of the kind, named in the model list.
/// </summary>
public sealed record PackageCarModel
{
    public required string name { get; init; }

    /// <summary>Top line of the lower body as (z, y), front bumper to rear.</summary>
    public required Vector2[] profile { get; init; }
    public required float bodyBottom { get; init; }
    public required float bodyWidth { get; init; }
    public float bevel { get; init; } = 0.08f;
    public required (float front, float rear, float y, float width) glassLower { get; init; }
    public required (float front, float rear, float y, float width) glassUpper { get; init; }

    /// <summary>An open load bed behind the cab, from this z to the rear, with walls this high above the body.</summary>
    public float? bedFrom { get; init; }
    public float bedWallHeight { get; init; } = 0.3f;

    public required float wheelRadius { get; init; }
    public required float wheelWidth { get; init; }

    /// <summary>Half the track: the wheels' centres sit at ±this x.</summary>
    public required float halfTrack { get; init; }
    public required float frontAxle { get; init; }
    public required float rearAxle { get; init; }

    /// <summary>
    /// Axles beyond the two the car runs on, by z: drawn wheels only, each turning like the wheels of the nearer of
    /// the two (an axle ahead of the middle steers with the front wheels).
    /// </summary>
    public float[] extraAxles { get; init; } = [];
    public required float suspensionTravel { get; init; }
    public required float spring { get; init; }
    public required float damper { get; init; }

    public required float mass { get; init; }
    public required Vector3 centerOfMass { get; init; }
    public required DriveWheels drive { get; init; }

    /// <summary>Full-throttle torque in N·m by rpm.</summary>
    public required Keyframe[] torque { get; init; }
    public required float idleRPM { get; init; }
    public required float rpmLimit { get; init; }
    public required float launchRPM { get; init; }
    public required float[] gearRatios { get; init; }
    public required float reverseRatio { get; init; }
    public required float finalDrive { get; init; }
    public required float brakeTorque { get; init; }
    public required float rearBrakeShare { get; init; }
    public required float maxSteerAngle { get; init; }

    /// <summary>Drag coefficient times frontal area, m².</summary>
    public required float dragArea { get; init; }
    public required float fuelConsumption { get; init; }

    /// <summary>Peak tyre grip, as a share of the load.</summary>
    public float grip { get; init; } = 1f;

    /// <summary>Share of the rear tyres' sideways grip the drift switch leaves.</summary>
    public float driftGrip { get; init; } = 0.8f;

    public required Color paint { get; init; }

    /// <summary>How the engine sounds.</summary>
    public CarSoundBuilder.Voice voice { get; init; } = new(1f, 2.4f);

    public float length => profile[0].X - profile[^1].X;
    public float roofHeight => glassUpper.y + 0.05f;
}
