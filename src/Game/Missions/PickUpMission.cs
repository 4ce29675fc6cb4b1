using CityDrive.Engine;

namespace CityDrive.Game;

/// <summary>
/// One pick-up mission on a scene object whose children are its trigger points: offered at its start points,
/// started by staying 2 s in one, completed by staying 2 s in its destination.
/// </summary>
public class PickUpMission : Behaviour
{
    /// <summary>"Mission objects": the trigger points; element 0 is the point the purple marker shows while the mission is offered.</summary>
    public List<MissionObject> objektiMisije = new();

    public GameEvent missionFinishedEvent = new();
    public GameEvent missionStartedEvent = new();

    /// <summary>Game time at which the mission was started.</summary>
    public float startTime;

    /// <summary>Seconds from start to completion of the last run.</summary>
    public float secondsToCompletion;

    public bool isActive;

    /// <summary>"End check" (misspelt): the destination object: the marker's target while running, shown once the mission is completed.</summary>
    public SceneObject? endChick;

    protected override void OnStart()
    {
        if (!objektiMisije.Any(p => p != null && !p.isDestroyed))
            host.log.Warning($"Mission '{name}' has no trigger points: it can be neither started nor completed.");
        isActive = false;
        ShowMission();
    }

    /// <summary>Offers the mission: start points on, every other point and the destination object off.</summary>
    public void ShowMission()
    {
        foreach (MissionObject point in Points())
            point.sceneObject.SetActive(point.objectType == MissionObject.ObjectType.StartObject);
        if (endChick is { isDestroyed: false }) endChick.SetActive(false);
    }

    /// <summary>Starts the mission; listeners of the start event still see it inactive.</summary>
    public void ActivateMission()
    {
        missionStartedEvent.Invoke();
        foreach (MissionObject point in Points())
            point.sceneObject.SetActive(point.objectType != MissionObject.ObjectType.StartObject);
        isActive = true;
        startTime = host.time.time;
    }

    /// <summary>Completes the mission; listeners of the finish event already see its time and still see it active.</summary>
    public void MissionCompleted()
    {
        secondsToCompletion = host.time.time - startTime;
        missionFinishedEvent.Invoke();
        isActive = false;
        if (endChick is { isDestroyed: false }) endChick.SetActive(true);
        foreach (MissionObject point in Points()) point.sceneObject.SetActive(false);
    }

    IEnumerable<MissionObject> Points() => objektiMisije.Where(p => p != null && !p.isDestroyed).ToArray();
}
