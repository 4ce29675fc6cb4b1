using System.Collections;
using CityDrive.Engine;

namespace CityDrive.Game;

/// <summary>
/// The city's mission scheduler: offers a random mission every 20 s and, every 3 s, keeps only the first running
/// mission on and points the checkpoint marker at its destination.
/// </summary>
public class MissionManager : Behaviour
{
    /// <summary>All missions of the scene; their order decides which of two running missions wins.</summary>
    public PickUpMission[] missions = [];

    /// <summary>The marker manager on the same object (found when it starts).</summary>
    public CheckpointMarkerManager? markerManager;

    protected override void OnStart()
    {
        markerManager = GetComponent<CheckpointMarkerManager>();
        foreach (PickUpMission m in Live()) m.sceneObject.SetActive(false);
        if (missions.Length == 0)
        {
            host.log.Warning($"MissionManager on '{name}' has no missions: none is offered.");
            return;
        }
        StartRoutine(CheckForActiveMissions());
        StartRoutine(RandomShowMission());
    }

    /// <summary>One pass every 3 s, the first at once.</summary>
    IEnumerator CheckForActiveMissions()
    {
        while (true)
        {
            PickUpMission? running = Live().FirstOrDefault(m => m.isActive);
            if (running != null)
            {
                foreach (PickUpMission m in Live()) m.sceneObject.SetActive(false);
                running.sceneObject.SetActive(true);
                if (markerManager != null) markerManager.target = running.endChick;
            }
            yield return Wait.Seconds(3f);
        }
    }

    /// <summary>One pick every 20 s, the first at once; a pick that falls on a running mission offers nothing.</summary>
    IEnumerator RandomShowMission()
    {
        while (true)
        {
            PickUpMission? m = missions[host.random.Range(0, missions.Length)];
            if (m is { isDestroyed: false, isActive: false })
            {
                m.sceneObject.SetActive(true);
                m.ShowMission();
            }
            yield return Wait.Seconds(20f);
        }
    }

    IEnumerable<PickUpMission> Live() => missions.Where(m => m != null && !m.isDestroyed);
}
