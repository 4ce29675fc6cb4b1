using System.Collections;
using System.Numerics;
using CityDrive.Engine;
using CityDrive.Engine.Physics;
using CityDrive.Engine.Rendering;

namespace CityDrive.Game;

/// <summary>
/// Keeps the city's traffic cheap: traffic cars near the camera and in front of it are switched on, far ones and
/// those behind it off. Half of the list is looked at each second, so every car once every 2 s. A car whose place
/// another car has taken meanwhile stays off until it is free.
/// </summary>
public class CarCityManager : Behaviour
{
    /// <summary>The traffic cars it manages; destroyed ones are dropped as it goes.</summary>
    public List<SceneObject> cars = new();

    /// <summary>The camera whose position and view direction decide.</summary>
    public SceneObject? mainCamera;

    public const float OnDistance = 200f, OffDistance = 40f, ViewConeDegrees = 70f;

    bool warnedNoCamera;

    protected override void OnStart() => StartRoutine(TurnOnOffCars());

    /// <summary>One cycle: first half of the list, 1 s, second half, 1 s, then a fresh cycle.</summary>
    public IEnumerator TurnOnOffCars()
    {
        Transform? camera = CameraTransform();
        if (camera == null)
        {
            yield return Wait.Seconds(2f);
            StartRoutine(TurnOnOffCars());
            yield break;
        }
        Vector3 p0 = camera.position;
        DropDestroyed();
        for (int i = 0; i < cars.Count / 2; i++) Evaluate(i, p0);
        yield return Wait.Seconds(1f);
        DropDestroyed();
        for (int i = cars.Count / 2; i < cars.Count; i++) Evaluate(i, p0);
        yield return Wait.Seconds(1f);
        StartRoutine(TurnOnOffCars());
    }

    void DropDestroyed() => cars.RemoveAll(o => !SceneObject.IsAlive(o));

    /// <summary>
    /// On within 200 m of the cycle's camera position and inside the view cone, off beyond 40 m otherwise; near cars
    /// behind the camera keep their state, so a car does not vanish beside the player.
    /// </summary>
    void Evaluate(int i, Vector3 p0)
    {
        SceneObject car = cars[i];
        Transform? camera = CameraTransform();
        if (camera == null) return;
        Vector3 at = car.transform.position;
        float d = Vector3.Distance(at, p0);
        if (d < OnDistance && Vec3.Angle(camera.forward, at - camera.position) < ViewConeDegrees)
        {
            if (!car.activeSelf && !Taken(car)) car.SetActive(true);
        }
        else if (d > OffDistance)
        {
            if (car.activeSelf) car.SetActive(false);
        }
    }

    /// <summary>
    /// A car switched off stays where it was while the traffic and the player drive on through its place; switched on
    /// inside another car, the two would be pushed apart with a bang. It waits for the next cycle instead.
    /// </summary>
    bool Taken(SceneObject car)
    {
        foreach (BoxCollider hull in car.GetComponentsInChildren<BoxCollider>(includeInactive: true))
        {
            if (hull.isTrigger) continue;
            Transform t = hull.transform;
            if (host.physics.AnyBodyInBox(t.TransformPoint(hull.center), hull.size * t.worldScale, t.rotation)) return true;
        }

        return false;
    }

    /// <summary>
    /// The camera that decides: <see cref="mainCamera"/> while it is alive and switched on, else the camera drawing
    /// now (when the chase camera hands over to another camera, that one's view counts).
    /// </summary>
    Transform? CameraTransform()
    {
        if (SceneObject.IsAlive(mainCamera) && mainCamera.activeInHierarchy) return mainCamera.transform;
        Transform? drawing = Camera.Main(host)?.transform ?? host.FindWithTag(Tags.MainCamera)?.transform;
        if (drawing == null && !warnedNoCamera)
        {
            warnedNoCamera = true;
            host.log.Warning($"CarCityManager on '{name}' has no camera to judge by; traffic stays as it is.");
        }
        return drawing;
    }
}
