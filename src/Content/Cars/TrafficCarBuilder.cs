using System.Numerics;
using CityDrive.Content.Looks;
using CityDrive.Engine;
using CityDrive.Engine.Audio;
using CityDrive.Engine.Physics;
using CityDrive.Engine.Rendering;
using CityDrive.Game;
using CityDrive.Packages.Traffic;

namespace CityDrive.Content.Cars;

/// <summary>
/// Builds a city traffic car: the same body and wheels as the player's car in a traffic paint, on four wheel
/// colliders, driven by the city package's traffic car, with its horn and a spatial audio source for it.
/// </summary>
public static class TrafficCarBuilder
{
    public const float Mass = 1200f;

    /// <summary>Creates the car switched off on a road piece, so the caller can place it first.</summary>
    public static TrafficCar Build(GameHost host, string name, Material paint, SceneObject? startRoad)
    {
        ContentLibrary lib = ContentLibrary.For(host);
        Palette palette = lib.palette;
        SceneObject root = CarModelBuilder.Root(host, name, Mass);
        // Traffic drives at town speeds, a third of a metre a step, far less than the car's length: continuous
        // detection would buy nothing, and Jitter2 refits a continuous body in the broadphase on every impulse.
        root.GetComponent<RigidBody>()!.collisionDetectionMode = CollisionDetectionMode.Discrete;

        var car = root.AddComponent<TrafficCar>();
        car.startRoad = startRoad;
        car.halfLength = MeshCatalog.CarBodySize.Z / 2f;
        car.wheelbase = CarModelBuilder.WheelPositions[0].Z - CarModelBuilder.WheelPositions[2].Z;

        var horn = root.AddComponent<AudioSource>();
        horn.playOnAwake = false;
        horn.spatialBlend = 1f;
        horn.minDistance = 6f;
        horn.maxDistance = 90f;
        horn.volume = 0.8f;
        root.AddComponent<TrafficCarHorn>();

        (car.bodyRenderers, car.brakeLights) = CarModelBuilder.BuildBody(host, root, lib, paint);
        car.brakeLightOff = palette.brakeOff;
        car.brakeLightOn = palette.brakeOn;

        SceneObject[] models = CarModelBuilder.BuildWheelModels(host, root, lib);
        car.wheelModels = models.Select(m => m.transform).ToArray();
        car.wheelColliders = CarModelBuilder.BuildWheelColliders(host, root);
        return car;
    }
}
