using System.Collections;
using System.Numerics;
using CityDrive.Engine;
using CityDrive.Game.Platform;

namespace CityDrive.Game;

/// <summary>
/// The chase camera: eases every physics step towards a spot given in the target's own frame and turns smoothly
/// to look at it. It opens with a slow swing into place that lasts until the player first presses throttle or
/// brake, then hands over to the vehicle package's camera when one is set and the target is a package car.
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

    protected override void OnStart() => StartRoutine(StartRotation());

    // Switching the camera off (the start camera hides it while the car waits at the start) ends its routines: the
    // opening picks up where it was when the camera is back, so the hand-over still comes and the multiplier returns.
    protected override void OnEnable()
    {
        if (opening) StartRoutine(StartRotation());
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
        Vector3 c = self.position;
        var wanted = new Vector3(p.X + o.X, wantedHeight, p.Z + o.Z);
        Vector3 moved = c + (wanted - c) * t;
        if (moved.Y < p.Y) moved.Y = p.Y;

        // Normalised linear interpolation, as the camera has always turned; R1 was taken before the move.
        Quaternion turned = Quaternion.Lerp(r0, r1, Scalar.Clamp01(dt * lerpRotationMultiplier));
        self.SetPositionAndRotation(moved, turned);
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

        if (newPackageCamera == null || newPackageCamera.isDestroyed) yield break;
        // Hand over only what the package camera can follow: with no package car on the target (the game's own
        // car) or no package camera on the object, this camera keeps following rather than leave the car unwatched.
        IVehicleCar? car = target == null || target.isDestroyed ? null : target.GetComponentInParent<IVehicleCar>();
        IPackageCamera? packageCamera = newPackageCamera.GetComponent<IPackageCamera>();
        if (car == null || packageCamera == null)
        {
            host.log.Info($"CameraFollow on '{name}' keeps following: " +
                          (car == null ? "its target carries no vehicle-package car." : $"'{newPackageCamera.name}' has no package camera."));
            yield break;
        }
        newPackageCamera.SetActive(true);
        packageCamera.target = car;
        sceneObject.Destroy();
    }
}
