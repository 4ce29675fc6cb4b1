using System.Numerics;
using CityDrive.Engine;
using CityDrive.Engine.Physics;
using CityDrive.Engine.Rendering;
using CityDrive.Game.Platform;

namespace CityDrive.Game;

/// <summary>
/// The rig assembly: turns a bare car model, whose direct children are recognised by the text in their names, into a
/// drivable rig. An authoring tool: the scene tool's "Resi ga" runs it on a scene file and saves the result; the
/// running game never calls it.
/// </summary>
public partial class CarController
{
    public const string WheelCollidersName = "Wheel_Colliders";
    public const string CenterOfMassName = "Center of Mass";
    public const string TireSmokeName = "TireSmoke";
    public const float RigMass = 1500f;
    public const float RigWheelRadius = 0.37f;

    /// <summary>
    /// Where the sideways tyre force acts, above the contact. The sideways curve grips up to ten times the load: at
    /// the contact itself that force rolls the car over in a hard turn; near the centre of mass's height it only
    /// turns the car.
    /// </summary>
    public const float RigForceAppPointDistance = 0.5f;

    /// <summary>The smoke emitters sit this far outside their rear wheels.</summary>
    const float SmokeOutset = 0.15f;

    /// <summary>The wheel models' name texts, front-left, front-right, rear-left, rear-right.</summary>
    static readonly (string text, string wheel)[] WheelModelNames =
        [("Wheel_FL", "front-left"), ("Wheel_FR", "front-right"), ("Wheel_RL", "rear-left"), ("Wheel_RR", "rear-right")];

    /// <summary>The order a child's name is tested in; its first match decides: "Wheel_RR" before "Wheel_RL".</summary>
    static readonly int[] WheelMatchOrder = [0, 1, 3, 2];

    /// <summary>The wheel-collider objects' names, front-left, front-right, rear-left, rear-right.</summary>
    public static readonly IReadOnlyList<string> WheelColliderNames =
        ["Wheel_Collider_FrontLeft", "Wheel_Collider_FrontRight", "Wheel_Collider_RearLeft", "Wheel_Collider_RearRight"];

    /// <summary>The "Resi ga" ("sort it out") button: assembles the rig.</summary>
    public void ResiButton() => NapraviCar();

    /// <summary>
    /// "Make car": assembles the rig: rigid body, convex body collider, wheel-collider holder with the tyre friction, centre-of-mass
    /// marker, tyre-smoke pair, skid marks on the rear wheels and the engine-sound driver. A model that lacks a piece
    /// the rig needs gets one logged error per missing piece and is left as it was, never half-built. Run again, it
    /// finds what it built by name and creates nothing new.
    /// </summary>
    public void NapraviCar()
    {
        RigPlan plan = PlanRig();
        if (plan.problems.Count > 0)
        {
            foreach (string problem in plan.problems) host.log.Error(problem);
            return;
        }

        RigidBody body = GetComponent<RigidBody>() ?? sceneObject.AddComponent<RigidBody>();
        body.mass = RigMass;
        body.collisionDetectionMode = CollisionDetectionMode.Continuous;

        (wheelFL_GO, wheelFR_GO, wheelRL_GO, wheelRR_GO) = (plan.wheelModels[0], plan.wheelModels[1], plan.wheelModels[2], plan.wheelModels[3]);

        if (plan.bodyRenderer != null)
        {
            SceneObject hull = plan.bodyRenderer.sceneObject;
            (hull.GetComponent<MeshCollider>() ?? hull.AddComponent<MeshCollider>()).convex = true;
        }

        if (plan.holder == null) BuildWheelColliders();

        centerOfMass = plan.centerOfMass ?? NewChild(CenterOfMassName).sceneObject;

        SceneObject smoke = plan.smoke ?? SceneObject.Copy(plan.smokeTemplate!);
        PlaceSmoke(smoke);

        FitSkidMarks(wheelRL!, body, smoke.transform.GetChild(0).sceneObject.GetComponent<ParticleSystem>()!);
        FitSkidMarks(wheelRR!, body, smoke.transform.GetChild(1).sceneObject.GetComponent<ParticleSystem>()!);

        if (GetComponent<CarSoundController>() == null) sceneObject.AddComponent<CarSoundController>();
    }

    /// <summary>
    /// What the assembly would find on this model, and what it lacks: one line per missing piece, each naming the car.
    /// The scene tool refuses to save a car with problems.
    /// </summary>
    public IReadOnlyList<string> RigProblems() => PlanRig().problems;

    /// <summary>The model's recognised children and the assembly's preconditions, read without changing anything.</summary>
    sealed record RigPlan(SceneObject?[] wheelModels, Renderer? bodyRenderer, SceneObject? holder, SceneObject? centerOfMass,
        SceneObject? smoke, SceneObject? smokeTemplate, List<string> problems);

    RigPlan PlanRig()
    {
        SceneObject?[] models = [wheelFL_GO, wheelFR_GO, wheelRL_GO, wheelRR_GO];
        Renderer? bodyRenderer = GetComponent<Renderer>();
        SceneObject? holder = null, marker = null, smoke = null;
        foreach (Transform child in transform.childList)
        {
            SceneObject o = child.sceneObject;
            if (o.isDestroyed) continue;
            if (WheelModelOf(o.name) is int wheel) models[wheel] = o;
            if (o.GetComponent<Renderer>() is { } r && (bodyRenderer == null || Diagonal(r) > Diagonal(bodyRenderer))) bodyRenderer = r;
            if (holder == null && o.name.Contains(WheelCollidersName, StringComparison.Ordinal)) holder = o;
            if (o.name.Contains(CenterOfMassName, StringComparison.Ordinal)) marker = o;
            if (o.name.Contains(TireSmokeName, StringComparison.Ordinal)) smoke = o;
        }
        // A centre-of-mass marker set in the car data counts when no child is named for it.
        marker ??= SceneObject.IsAlive(centerOfMass) ? centerOfMass : null;

        var problems = new List<string>();
        for (int i = 0; i < 4; i++)
        {
            bool rear = i >= 2;
            // Front wheel models are only needed to place new wheel colliders; the rear ones also place the smoke.
            if (models[i] == null && (holder == null || rear))
                problems.Add($"Car '{name}' has no {WheelModelNames[i].wheel} wheel model: no child's name contains \"{WheelModelNames[i].text}\".");
        }
        if (holder != null)
        {
            if (wheelRL == null || wheelRL.isDestroyed) problems.Add($"Car '{name}' has \"{WheelCollidersName}\" but no rear-left wheel collider (wheelRL) for its skid marks.");
            if (wheelRR == null || wheelRR.isDestroyed) problems.Add($"Car '{name}' has \"{WheelCollidersName}\" but no rear-right wheel collider (wheelRR) for its skid marks.");
        }

        // New rear wheels, or existing ones without marks, need the facility that adds them.
        bool fitsMarks = holder == null || new[] { wheelRL, wheelRR }.Any(w => w is { isDestroyed: false } && w.GetComponent<ISkidMarks>() == null);
        if (fitsMarks && host.services.Find<ISkidMarkFitter>() == null)
            problems.Add($"Car '{name}' needs skid marks on its rear wheels, and no skid-mark facility (ISkidMarkFitter) is registered on the host.");

        SceneObject? template = null;
        if (smoke == null && !host.resources.TryGet(TireSmokeName, out template))
            problems.Add($"Car '{name}' needs the \"{TireSmokeName}\" template, and none is loaded.");
        if ((smoke ?? template) is { } pair)
        {
            string what = smoke != null ? $"its child '{smoke.name}'" : $"the \"{TireSmokeName}\" template";
            for (int i = 0; i < 2; i++)
            {
                if (i >= pair.transform.childCount) problems.Add($"Car '{name}': {what} has no child {i} ({(i == 0 ? "rear-left" : "rear-right")} smoke).");
                else if (pair.transform.GetChild(i).sceneObject.GetComponent<ParticleSystem>() == null)
                    problems.Add($"Car '{name}': {what} has no particle emitter on child {i} ('{pair.transform.GetChild(i).sceneObject.name}').");
            }
        }
        return new RigPlan(models, bodyRenderer, holder, marker, smoke, template, problems);
    }

    static int? WheelModelOf(string childName)
    {
        foreach (int i in WheelMatchOrder)
            if (childName.Contains(WheelModelNames[i].text, StringComparison.Ordinal)) return i;
        return null;
    }

    static float Diagonal(Renderer r) => r.bounds.size.Length();

    /// <summary>The holder at the car's origin and the four wheel colliders at the wheel models, taking no rotation from the car.</summary>
    void BuildWheelColliders()
    {
        Transform holder = NewChild(WheelCollidersName);
        SceneObject[] models = [wheelFL_GO!, wheelFR_GO!, wheelRL_GO!, wheelRR_GO!];
        var wheels = new WheelCollider[4];
        for (int i = 0; i < 4; i++)
        {
            var o = new SceneObject(host, WheelColliderNames[i]);
            o.transform.SetParent(holder, keepWorldPose: true);
            o.transform.position = models[i].transform.position;
            wheels[i] = TuneRigWheel(o.AddComponent<WheelCollider>());
        }
        (wheelFL, wheelFR, wheelRL, wheelRR) = (wheels[0], wheels[1], wheels[2], wheels[3]);
    }

    /// <summary>The rig's tyre: its radius, centre and friction curves; suspension, wheel mass and damping as they come.</summary>
    public static WheelCollider TuneRigWheel(WheelCollider w)
    {
        w.radius = RigWheelRadius;
        w.center = new Vector3(0f, 0.1f, 0f);
        w.forwardFriction = new WheelFrictionCurve(0.9f, 1f, 1.5f, 1f, 1f);
        w.sidewaysFriction = new WheelFrictionCurve(0.1f, 4f, 0.2f, 10f, 1f);
        w.forceAppPointDistance = RigForceAppPointDistance;
        return w;
    }

    /// <summary>
    /// The smoke pair at the car's origin, each emitter under its rear wheel, dropped to the car's origin height and
    /// moved outwards by <see cref="SmokeOutset"/>.
    /// </summary>
    void PlaceSmoke(SceneObject smoke)
    {
        smoke.name = TireSmokeName;
        smoke.transform.SetParent(transform, keepWorldPose: true);
        smoke.transform.position = transform.position;
        Transform left = smoke.transform.GetChild(0), right = smoke.transform.GetChild(1);
        left.position = wheelRL_GO!.transform.position;
        right.position = wheelRR_GO!.transform.position;
        left.localPosition = new Vector3(left.localPosition.X - SmokeOutset, 0f, left.localPosition.Z);
        right.localPosition = new Vector3(right.localPosition.X + SmokeOutset, 0f, right.localPosition.Z);
    }

    /// <summary>The wheel's skid marks (added if it has none) mark for the car's body and smoke from the emitter.</summary>
    void FitSkidMarks(WheelCollider wheel, RigidBody body, ParticleSystem smoke)
    {
        ISkidMarks marks = wheel.GetComponent<ISkidMarks>() ?? host.services.Find<ISkidMarkFitter>()!.Fit(wheel.sceneObject);
        marks.carBody = body;
        marks.smoke = smoke;
    }

    /// <summary>A new child at the car's world position, keeping its world pose (so no rotation from the car).</summary>
    Transform NewChild(string childName)
    {
        var o = new SceneObject(host, childName);
        o.transform.position = transform.position;
        o.transform.SetParent(transform, keepWorldPose: true);
        return o.transform;
    }
}
