using System.Numerics;
using CityDrive.Engine;
using CityDrive.Engine.Physics;
using CityDrive.Engine.Rendering;
using CityDrive.Game;

namespace CityDrive.Content.Cameras;

/// <summary>
/// The start camera: a trigger volume over the start with a camera of its own that shows the waiting car from its
/// front right, low, as a car is shown off in a showroom (from further ahead for a big car); the chase camera takes
/// over when the car drives out.
/// </summary>
public static class StartCamera
{
    /// <summary>The volume reaches a little beyond a car's length each way, so rolling back a metre keeps the shot.</summary>
    static readonly Vector3 VolumeSize = new(7f, 4f, 9f);

    public static StartCameraCollider Build(GameHost host, Vector3 start, Quaternion heading, SceneObject mainCamera)
    {
        var volume = new SceneObject(host, "Start Camera Volume");
        volume.transform.SetPositionAndRotation(start + new Vector3(0f, VolumeSize.Y / 2f, 0f), heading);
        var box = volume.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = VolumeSize;

        var shot = new SceneObject(host, "Start Camera");
        Vector3 eye = start + Vector3.Transform(new Vector3(3.6f, 1.1f, 5.2f), heading), lookAt = start + new Vector3(0f, 0.7f, 0f);
        shot.transform.position = eye;
        shot.transform.LookAt(lookAt, Vector3.UnitY);
        var camera = shot.AddComponent<Camera>();
        camera.fieldOfView = 42f;
        camera.farClipPlane = 600f;

        var trigger = volume.AddComponent<StartCameraCollider>();
        trigger.mainCamera = mainCamera;
        trigger.targetCamera = shot;
        trigger.lookAt = lookAt;
        return trigger;
    }
}
