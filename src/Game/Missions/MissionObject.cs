using System.Collections;
using CityDrive.Engine;
using CityDrive.Engine.Physics;
using CityDrive.Game.Platform;

namespace CityDrive.Game;

/// <summary>
/// One trigger point of a pick-up mission: a start point, the destination or a guide arrow. It fires when the
/// player's package car is inside it 2 s after its last entry or exit, then switches itself off.
/// </summary>
public class MissionObject : Behaviour
{
    /// <summary>The kind of point; <c>Strelica</c> ("arrow") is a guide arrow.</summary>
    public enum ObjectType { StartObject = 0, EndObject = 1, Strelica = 2 }

    /// <summary>The mission on this object or its nearest parent that has one (found when it starts).</summary>
    public PickUpMission? pickUpMission;

    public ObjectType objectType;

    /// <summary>True while the player's car is inside (the last event was an entry).</summary>
    public bool isWaitingExicution;

    protected override void OnStart()
    {
        pickUpMission = GetComponentInParent<PickUpMission>();
        if (pickUpMission == null)
            host.log.Warning($"Mission point '{name}' has no PickUpMission on itself or a parent: it never fires.");
    }

    protected override void OnTriggerEnter(Collider other) => Changed(other, inside: true);

    protected override void OnTriggerExit(Collider other) => Changed(other, inside: false);

    void Changed(Collider other, bool inside)
    {
        if (!IsPlayerCar(other)) return;
        isWaitingExicution = inside;
        // Switching a point off reports the car's exit; the routine would die with the object anyway, so a
        // switched-off point only forgets the car.
        if (sceneObject.activeInHierarchy) StartRoutine(DelayedExecution());
    }

    /// <summary>Only a vehicle-package car (the player's city car) on the collider's object or a parent counts.</summary>
    static bool IsPlayerCar(Collider? other) =>
        other != null && !other.isDestroyed && other.GetComponentInParent<IVehicleCar>() != null;

    IEnumerator DelayedExecution()
    {
        yield return Wait.Seconds(2f);
        if (!isWaitingExicution) yield break;
        if (pickUpMission == null || pickUpMission.isDestroyed) yield break;
        if (objectType == ObjectType.EndObject) pickUpMission.MissionCompleted();
        else if (objectType == ObjectType.StartObject) pickUpMission.ActivateMission();
        // Off stops this point's other waiting routines too.
        sceneObject.SetActive(false);
    }
}
