using CityDrive.Engine;
using CityDrive.Engine.Physics;
using CityDrive.Game.Platform;

namespace CityDrive.Game;

/// <summary>
/// The start camera: once the game has started, while the player's car stands in this trigger volume, a dedicated
/// camera shows it instead of the chase camera; when the car drives out, the chase camera takes over again. Either
/// kind of player car counts (the game's own car or a vehicle-package car), since the car chooser may start the
/// game with either.
/// </summary>
public sealed class StartCameraCollider : Behaviour
{
    public SceneObject? mainCamera;
    public SceneObject? targetCamera;

    /// <summary>Set when the car chooser raises its play event.</summary>
    public bool isGameStarted;

    GameEvent? subscribedTo;

    public void StartGarageCamera() => isGameStarted = true;

    protected override void OnStart()
    {
        subscribedTo = ChangeCar.playEvent;
        subscribedTo?.AddListener(StartGarageCamera);
        SceneObject.SetActiveIfAlive(targetCamera, false);
    }

    protected override void OnDestroy() => subscribedTo?.RemoveListener(StartGarageCamera);

    protected override void OnTriggerStay(Collider other)
    {
        if (!isGameStarted || !IsPlayerCar(other)) return;
        SceneObject.SetActiveIfAlive(mainCamera, false);
        SceneObject.SetActiveIfAlive(targetCamera, true);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!IsPlayerCar(other)) return;
        SceneObject.SetActiveIfAlive(mainCamera, true);
        SceneObject.SetActiveIfAlive(targetCamera, false);
    }

    // A remote player's car online carries a CarController too, switched off; parked at the start it must not take
    // the local player's camera.
    static bool IsPlayerCar(Collider other) =>
        other is { isDestroyed: false } && (other.GetComponentInParent<CarController>() is { enabled: true } || other.GetComponentInParent<IVehicleCar>() != null);
}
