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
/// Builds a city traffic car: the player's car's body and wheels, or a vehicle-package model's, in a traffic paint, on
/// four wheel colliders, driven by the city package's traffic car, with its horn and a spatial audio source for it.
/// </summary>
public static class TrafficCarBuilder
{
    public const float Mass = 1200f;

    /// <summary>
    /// Creates the car switched off on a road piece, so the caller can place it first; with <paramref name="model"/>
    /// it wears that package car's body and wheels.
    /// </summary>
    public static TrafficCar Build(GameHost host, string name, Material paint, SceneObject? startRoad, PackageCarModel? model = null)
    {
        ContentLibrary lib = ContentLibrary.For(host);
        Palette palette = lib.palette;
        SceneObject root = model == null ? CarModelBuilder.Root(host, name, Mass) : ModelRoot(host, name, model);
        // Traffic drives at town speeds, a third of a metre a step, far less than the car's length: continuous
        // detection would buy nothing, and Jitter2 refits a continuous body in the broadphase on every impulse.
        root.GetComponent<RigidBody>()!.collisionDetectionMode = CollisionDetectionMode.Discrete;

        var car = root.AddComponent<TrafficCar>();
        car.startRoad = startRoad;
        car.halfLength = model == null ? MeshCatalog.CarBodySize.Z / 2f : model.length / 2f;
        car.wheelbase = model == null ? CarModelBuilder.WheelPositions[0].Z - CarModelBuilder.WheelPositions[2].Z : model.frontAxle - model.rearAxle;

        var horn = root.AddComponent<AudioSource>();
        horn.playOnAwake = false;
        horn.spatialBlend = 1f;
        horn.minDistance = 6f;
        horn.maxDistance = 90f;
        horn.volume = 0.8f;
        root.AddComponent<TrafficCarHorn>();

        if (model == null)
        {
            (car.bodyRenderers, car.brakeLights) = CarModelBuilder.BuildBody(host, root, lib, paint);
            SceneObject[] models = CarModelBuilder.BuildWheelModels(host, root, lib);
            car.wheelModels = models.Select(m => m.transform).ToArray();
            car.wheelColliders = CarModelBuilder.BuildWheelColliders(host, root);
        }
        else
        {
            (MeshRenderer[] painted, car.brakeLights) = PackageCarBuilder.Body(root, lib, model, paint);
            // Traffic never dents, so its body needs no dent grid: the same shape in a tenth of the triangles.
            painted[0].mesh = lib.Mesh(PackageCarMeshes.UndentedBody(model));
            car.bodyRenderers = painted;
            (car.wheelColliders, car.wheelModels) = PackageCarBuilder.Wheels(root, lib, model);
        }
        car.brakeLightOff = palette.brakeOff;
        car.brakeLightOn = palette.brakeOn;
        return car;
    }

    /// <summary>A package model's root, switched off: its body with the model's mass and the body's box.</summary>
    static SceneObject ModelRoot(GameHost host, string name, PackageCarModel model)
    {
        var root = new SceneObject(host, name);
        root.SetActive(false);
        root.AddComponent<RigidBody>().mass = model.mass;
        PackageCarBuilder.Hull(root, model);
        return root;
    }
}
