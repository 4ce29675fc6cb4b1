using System.Numerics;
using CityDrive.Engine;
using CityDrive.Engine.Physics;
using CityDrive.Engine.Rendering;
using CityDrive.Game.Platform;

namespace CityDrive.Game;

/// <summary>
/// The start camera: once the game has started, while the player's car stands in this trigger volume, a dedicated
/// camera shows it instead of the chase camera; when the car drives out, the chase camera takes over again. Either
/// kind of player car counts (the game's own car or a vehicle-package car), since the car chooser may start the
/// game with either. A car bigger than an ordinary one (the truck) is filmed from further ahead with a wider view,
/// so it never fills the screen.
/// </summary>
public sealed class StartCameraCollider : Behaviour
{
    public SceneObject? mainCamera;
    public SceneObject? targetCamera;

    /// <summary>The point the shot is aimed at, on a waiting car of ordinary size.</summary>
    public Vector3 lookAt;

    /// <summary>Set when the car chooser raises its play event.</summary>
    public bool isGameStarted;

    /// <summary>Half the diagonal of an ordinary car's hull, metres: a bigger hull moves the shot away by as much more.</summary>
    const float UsualHalfDiagonal = 2.6f;

    GameEvent? subscribedTo;
    float fieldOfView;
    Vector3 eye;
    RigidBody? framed;

    public void StartGarageCamera() => isGameStarted = true;

    protected override void OnStart()
    {
        subscribedTo = ChangeCar.playEvent;
        subscribedTo?.AddListener(StartGarageCamera);
        fieldOfView = targetCamera?.GetComponent<Camera>()?.fieldOfView ?? 60f;
        if (SceneObject.IsAlive(targetCamera)) eye = targetCamera.transform.position;
        SceneObject.SetActiveIfAlive(targetCamera, false);
    }

    protected override void OnDestroy() => subscribedTo?.RemoveListener(StartGarageCamera);

    protected override void OnTriggerStay(Collider other)
    {
        if (!isGameStarted || !IsPlayerCar(other)) return;
        Frame(other.GetComponentInParent<RigidBody>());
        SceneObject.SetActiveIfAlive(mainCamera, false);
        SceneObject.SetActiveIfAlive(targetCamera, true);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!IsPlayerCar(other)) return;
        SceneObject.SetActiveIfAlive(mainCamera, true);
        SceneObject.SetActiveIfAlive(targetCamera, false);
    }

    /// <summary>
    /// Frames the car: the shot as built for an ordinary car; for a bigger one further ahead of it and higher, but no
    /// further out to the side (the pavement there has posts), aimed a little higher and with a somewhat wider view.
    /// </summary>
    void Frame(RigidBody? car)
    {
        if (car == null || car == framed || !SceneObject.IsAlive(targetCamera) || targetCamera!.GetComponent<Camera>() is not { } camera) return;
        framed = car;
        BoxCollider? hull = car.GetComponent<BoxCollider>();
        float scale = hull == null ? 1f : MathF.Max(1f, (hull.size / 2f).Length() / UsualHalfDiagonal);
        Quaternion heading = transform.rotation;
        Vector3 local = Vector3.Transform(eye - lookAt, Quaternion.Inverse(heading));
        Vector3 aim = lookAt + Vector3.UnitY * ((scale - 1f) * 0.8f);
        targetCamera.transform.position = aim + Vector3.Transform(new Vector3(local.X, local.Y * scale, local.Z * scale), heading);
        targetCamera.transform.LookAt(aim, Vector3.UnitY);
        camera.fieldOfView = 2f * MathF.Atan(MathF.Tan(fieldOfView / 2f * Scalar.Deg2Rad) * MathF.Sqrt(scale)) * Scalar.Rad2Deg;
    }

    // A remote player's car online carries a CarController too, switched off; parked at the start it must not take
    // the local player's camera.
    static bool IsPlayerCar(Collider other) =>
        other is { isDestroyed: false } && (other.GetComponentInParent<CarController>() is { enabled: true } || other.GetComponentInParent<IVehicleCar>() != null);
}
