using System.Collections;
using System.Numerics;
using CityDrive.Engine;
using CityDrive.Engine.Rendering;
using CityDrive.Game.Platform;

namespace CityDrive.Game;

/// <summary>
/// The chase camera: eases every physics step towards a spot given in the target's own frame and turns smoothly
/// to look at it. It opens with a slow swing into place that lasts until the player first presses throttle or
/// brake; then the view turns to behind the car, and from then on a package car is filmed by the vehicle package's
/// camera (when one is set) and any other car by this one. A new target (the chooser switching cars) moves the view
/// to that car with whichever camera suits it. While the package camera films, this one keeps trailing the car
/// unseen, so its orbit and the camera-dependent systems carry on. Scenery between the car and the spot brings the
/// camera in along its line to the car (<see cref="CameraPullIn"/>).
/// </summary>
public class CameraFollow : Behaviour
{
    public bool follow;
    public Transform? target;
    public List<Transform> targets = new();

    /// <summary>Camera position relative to the target, in the target's axes (negative z is behind).</summary>
    public Vector3 offset;

    /// <summary>Position easing rate per second; the player car rewrites it every frame.</summary>
    public float lerpPositionMultiplier = 1f;

    public float lerpRotationMultiplier = 1f;

    /// <summary>The arcade car of the current target, set by <see cref="SetTargetIndex"/>.</summary>
    [NotSaved] public IArcadeCar? vehicle;

    /// <summary>The vehicle package's camera object, switched on at the end of the opening sequence.</summary>
    public SceneObject? newPackageCamera;

    /// <summary>Slow swing of the opening sequence.</summary>
    const float OpeningMultiplier = 0.5f;

    public bool Follow
    {
        get => follow;
        set => follow = value;
    }

    /// <summary>The opening sequence has begun and not yet ended; the multiplier it will restore.</summary>
    bool opening;
    float savedMultiplier;

    /// <summary>The opening is over; the target the cameras were last set up for.</summary>
    bool openingOver;
    Transform? shownTarget;

    /// <summary>Height above the target's root of the point the camera is kept in sight of.</summary>
    const float PivotHeight = 1f;

    readonly CameraPullIn pullIn = new();
    // The eased spot with nothing in the way, and where the camera was put: the easing goes on from the former unless
    // something else has moved the camera since.
    Vector3 trailing, shown;

    protected override void OnStart() => StartRoutine(StartRotation());

    // Switching the camera off (the start camera hides it while the car waits at the start) ends its routines: the
    // opening picks up where it was when the camera is back, so the hand-over still comes and the multiplier returns.
    protected override void OnEnable()
    {
        if (opening) StartRoutine(StartRotation());
    }

    protected override void OnFrame()
    {
        if (openingOver && target != shownTarget) ShowTarget();
    }

    protected override void OnPhysicsStep()
    {
        if (!follow || target == null || target.isDestroyed) return;
        float dt = time.fixedDeltaTime;
        Transform self = transform;

        Quaternion r0 = self.rotation;
        Vector3 p = target.position;
        Vector3 o = target.TransformDirection(offset);
        self.LookAt(p, Vector3.UnitY);
        Quaternion r1 = self.rotation;

        float wantedHeight = MathF.Max(p.Y + o.Y, p.Y);
        float t = Scalar.Clamp01(dt * lerpPositionMultiplier);
        Vector3 c = self.position == shown ? trailing : self.position;
        var wanted = new Vector3(p.X + o.X, wantedHeight, p.Z + o.Z);
        Vector3 moved = c + (wanted - c) * t;
        if (moved.Y < p.Y) moved.Y = p.Y;

        // Normalised linear interpolation, as the camera has always turned; R1 was taken before the move.
        Quaternion turned = Quaternion.Lerp(r0, r1, Scalar.Clamp01(dt * lerpRotationMultiplier));
        trailing = moved;
        shown = pullIn.Place(host.physics, p + Vector3.UnitY * PivotHeight, moved, dt);
        self.SetPositionAndRotation(shown, turned);
    }

    /// <summary>Makes entry i mod n of <see cref="targets"/> the target and gives the player that car.</summary>
    public void SetTargetIndex(int i)
    {
        if (targets.Count == 0) throw new InvalidOperationException("SetTargetIndex needs at least one entry in targets.");
        if (i < 0) throw new ArgumentOutOfRangeException(nameof(i), i, "The target index must be 0 or more.");
        foreach (Transform t in targets)
        {
            if (t == null || t.isDestroyed || t.GetComponent<IArcadeCar>() is not { } car) continue;
            car.isPlayerDriven = false;
            car.handbrake = true;
        }
        target = targets[i % targets.Count];
        vehicle = target?.GetComponent<IArcadeCar>();
        if (vehicle != null)
        {
            vehicle.isPlayerDriven = true;
            vehicle.handbrake = false;
        }
    }

    /// <summary>The opening sequence: a slow swing until the first throttle or brake input, then the hand-over.</summary>
    public IEnumerator StartRotation()
    {
        if (!opening) savedMultiplier = lerpPositionMultiplier;
        opening = true;
        lerpPositionMultiplier = OpeningMultiplier;
        yield return Wait.Until(() => host.services.Find<IVirtualAxes>()?.GetAxis(VirtualAxisNames.Vertical) is float v && v != 0f);
        opening = false;
        lerpPositionMultiplier = savedMultiplier;
        // The opening films the car from the front; driving, the player wants to see the road ahead.
        CameraRotate.ResetValues();
        openingOver = true;
        if (!ShowTarget() && SceneObject.IsAlive(newPackageCamera))
            host.log.Info($"CameraFollow on '{name}' keeps following: " +
                          (newPackageCamera.GetComponent<IPackageCamera>() == null ? $"'{newPackageCamera.name}' has no package camera." : "its target carries no vehicle-package car."));
    }

    /// <summary>
    /// Films the target with the package camera when it is a package car and there is one, else with this camera;
    /// true when the package camera took it. Only the camera that films is switched on.
    /// </summary>
    bool ShowTarget()
    {
        shownTarget = target;
        IVehicleCar? car = target == null || target.isDestroyed ? null : target.GetComponentInParent<IVehicleCar>();
        IPackageCamera? packageCamera = SceneObject.IsAlive(newPackageCamera) ? newPackageCamera.GetComponent<IPackageCamera>() : null;
        bool handOver = car != null && packageCamera != null;
        if (handOver)
        {
            newPackageCamera!.SetActive(true);
            packageCamera!.target = car;
        }
        else SceneObject.SetActiveIfAlive(newPackageCamera, false);
        if (GetComponent<Camera>() is { } own) own.enabled = !handOver;
        return handOver;
    }
}
