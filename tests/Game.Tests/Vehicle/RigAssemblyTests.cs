/*
 * Tests the step that turns a plain car model into a drivable rig with a body, a hull collider,
 * wheel colliders, a centre-of-mass marker, tyre smoke and skid marks. Resources puts on the host
 * what the assembly takes from there, and Bare builds the switched-off model; a test calls both,
 * changes the model if needed, then runs NapraviCar or ResiButton. The results are read from the
 * car's fields and children. Where nothing may change, Saved or ObjectCount is compared before and
 * after. RigProblems lists what is missing without building anything.
 */
using System.Numerics;
using CityDrive.Engine;
using CityDrive.Engine.Physics;
using CityDrive.Engine.Rendering;
using CityDrive.Engine.SceneFiles;
using CityDrive.Game;
using CityDrive.Game.Platform;
using CityDrive.Packages.SkidMarks;
using CityDrive.Testing;
using CityDrive.Testing.Rigs;

namespace Game.Tests.Vehicle;

/// <summary>The rig assembly on small bare models: what it finds by name, what it builds, and what it refuses.</summary>
[Collection(GameStatics.Name)]
public sealed class RigAssemblyTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each has its own host, which Dispose
    /// closes. Field initialisers run before the constructor body, so the host exists before the
    /// statics are reset.
    /// </summary>
    readonly GameHost host = TestHosts.Headless();

    /// <summary>
    /// The car stands away from the origin, so a mix-up of local and world positions shows in the
    /// results.
    /// </summary>
    static readonly Vector3 At = new(10f, 2f, 5f);

    /// <summary>
    /// The order front-left, front-right, rear-left, rear-right matters: tests pair these entries
    /// by index with the car's wheel fields, and Wheels[3] is used as the rear right.
    /// </summary>
    static readonly (string name, Vector3 at)[] Wheels =
    [
        ("Wheel_FL", new(-0.8f, 0.35f, 1.3f)), ("Wheel_FR", new(0.8f, 0.35f, 1.3f)),
        ("Wheel_RL", new(-0.8f, 0.35f, -1.3f)), ("Wheel_RR", new(0.8f, 0.35f, -1.3f)),
    ];

    public RigAssemblyTests() => GameStatics.Reset();

    public void Dispose() => host.Dispose();

    /// <summary>A switched-off car model: a body and a cabin, and four wheel models whose tyres are grandchildren.</summary>
    CarController Bare(bool wheels = true, bool body = true)
    {
        var root = new SceneObject(host, "Bare Car");
        // The model stays switched off while it is assembled; only the test of the centre of mass
        // switches it on.
        root.SetActive(false);
        root.transform.position = At;
        var car = root.AddComponent<CarController>();
        if (body)
        {
            // The body has the larger box diagonal, about 4.64 against 2.57 for the cabin, so it
            // is the part expected to get the hull collider.
            Part(root, "Body", new Vector3(1.8f, 0.8f, 4.2f), new Vector3(0f, 0.5f, 0f));
            Part(root, "Cabin", new Vector3(1.5f, 0.6f, 2f), new Vector3(0f, 1.1f, -0.2f));
        }
        // The tyre is a child of the wheel model, so its renderer is a grandchild of the car. Its
        // height of 0.74 gives the wheel radius of 0.37 expected later.
        if (wheels)
            foreach (var (wheel, at) in Wheels)
                Part(Child(root, wheel, at), "Tyre", new Vector3(0.3f, 0.74f, 0.74f), Vector3.Zero);
        return car;
    }

    SceneObject Child(SceneObject parent, string name, Vector3 local)
    {
        var o = new SceneObject(host, name);
        o.transform.SetParent(parent.transform, false);
        o.transform.localPosition = local;
        return o;
    }

    MeshRenderer Part(SceneObject parent, string name, Vector3 size, Vector3 local)
    {
        // The part's object is created first and the renderer is put on it, so a part added to the
        // root is a direct child and a candidate for the hull.
        var r = Child(parent, name, local).AddComponent<MeshRenderer>();
        r.mesh = Primitives.Box(size);
        // Registered, so the model can be saved to compare before and after.
        host.assets.Register($"box {host.assets.names.Count}", r.mesh);
        return r;
    }

    /// <summary>
    /// What the assembly takes from the host: the "TireSmoke" template with the given children, each with an emitter
    /// unless told, and the skid-mark facility.
    /// </summary>
    void Resources(int children = 2, bool emitters = true, bool fitter = true, bool template = true)
    {
        if (fitter) host.services.Register<ISkidMarkFitter>(new SkidMarkFitter());
        // Leaving here gives a host without the smoke template; the fitter is registered above, so
        // the two can be left out independently.
        if (!template) return;
        var smoke = new SceneObject(host, "TireSmoke");
        for (int i = 0; i < children; i++)
        {
            // The emitters start one unit up and side by side, so finding them at the rear wheels
            // later shows that the assembly moved them.
            SceneObject puff = Child(smoke, $"Smoke {i}", new Vector3(i, 1f, 0f));
            if (emitters) puff.AddComponent<ParticleSystem>();
        }
        host.resources.Add(smoke);
    }

    int ObjectCount() => host.scenes.activeScene.AllObjects().Count();

    static SceneObject? Named(CarController car, string name) => car.transform.Find(name)?.sceneObject;

    /// <summary>
    /// The saved text covers the car's whole object tree, so comparing two saves catches added
    /// children as well as changed saved values.
    /// </summary>
    static string Saved(CarController car) => SceneFile.SaveToString([car.sceneObject]);

    static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void ABareModel_GetsTheWholeRig()
    {
        Resources();
        CarController car = Bare();
        // This test enters through ResiButton, while the other tests that assemble a car call
        // NapraviCar.
        car.ResiButton();

        RigidBody body = car.GetComponent<RigidBody>()!;
        Assert.Equal(1500f, body.mass);
        Assert.Equal(CollisionDetectionMode.Continuous, body.collisionDetectionMode);
        Assert.True(Named(car, "Body")!.GetComponent<MeshCollider>()!.convex);
        Assert.Null(Named(car, "Cabin")!.GetComponent<MeshCollider>());
        Assert.Equal([Named(car, "Wheel_FL"), Named(car, "Wheel_FR"), Named(car, "Wheel_RL"), Named(car, "Wheel_RR")],
            [car.wheelFL_GO, car.wheelFR_GO, car.wheelRL_GO, car.wheelRR_GO]);

        SceneObject holder = Named(car, "Wheel_Colliders")!;
        Near(At, holder.transform.position);
        WheelCollider[] colliders = [car.wheelFL!, car.wheelFR!, car.wheelRL!, car.wheelRR!];
        string[] names = ["Wheel_Collider_FrontLeft", "Wheel_Collider_FrontRight", "Wheel_Collider_RearLeft", "Wheel_Collider_RearRight"];
        for (int i = 0; i < 4; i++)
        {
            WheelCollider w = colliders[i];
            Assert.Equal(names[i], w.name);
            Assert.Same(holder.transform, w.transform.parent);
            // The car is not rotated, so a wheel's world position is the car's position plus its
            // offset: the front left is expected at (9.2, 2.35, 6.3).
            Near(At + Wheels[i].at, w.transform.position);
            Assert.Equal(0.37f, w.radius);
            Assert.Equal(new Vector3(0f, 0.1f, 0f), w.center);
            Assert.Equal(new WheelFrictionCurve(0.9f, 1f, 1.5f, 1f, 1f), w.forwardFriction);
            Assert.Equal(new WheelFrictionCurve(0.1f, 4f, 0.2f, 10f, 1f), w.sidewaysFriction);
            // Compared with a newly made collider, which shows that the assembly leaves the
            // suspension distance at its default.
            Assert.Equal(new WheelCollider().suspensionDistance, w.suspensionDistance);
        }

        Assert.Equal("Center of Mass", car.centerOfMass!.name);
        Assert.Equal(Vector3.Zero, car.centerOfMass.transform.localPosition);

        // The rear wheels sit at (∓0.8, 0.35, -1.3) from the smoke object: their emitters end 0.15 further out, at its height.
        SceneObject smoke = Named(car, "TireSmoke")!;
        Near(At, smoke.transform.position);
        Near(new Vector3(-0.95f, 0f, -1.3f), smoke.transform.GetChild(0).localPosition);
        Near(new Vector3(0.95f, 0f, -1.3f), smoke.transform.GetChild(1).localPosition);

        // Skid marks on the rear wheels only, each smoking from its side's emitter.
        Assert.Null(colliders[0].GetComponent<ISkidMarks>());
        // Index 0 is the left side and 1 the right; adding 2 skips the front wheels, so each rear
        // collider is matched with the smoke child of its own side.
        for (int i = 0; i < 2; i++)
        {
            SkidMarks marks = colliders[2 + i].GetComponent<SkidMarks>()!;
            Assert.Same(body, marks.carBody);
            Assert.Same(smoke.transform.GetChild(i).sceneObject.GetComponent<ParticleSystem>(), marks.smoke);
        }
        Assert.NotNull(car.GetComponent<CarSoundController>());
    }

    [Fact]
    public void AFreshCentreOfMassMarker_PutsTheNextCreationStepsCentreAtTheOrigin()
    {
        Resources();
        CarController car = Bare();
        car.NapraviCar();
        // Switching the object on runs the car's creation step, which takes the body's centre of
        // mass from the marker. The marker was just made at local zero, so zero is expected.
        car.sceneObject.SetActive(true);
        Assert.Equal(Vector3.Zero, car.car!.centerOfMass);
    }

    [Fact]
    public void RunAgain_CreatesNothingNew_AndSetsTheSameValues()
    {
        Resources();
        CarController car = Bare();
        car.NapraviCar();
        // Saved after the first run, so the comparison is between two assembled states: the object
        // count rules out duplicates, and the text rules out values that drift when the step is
        // repeated.
        string first = Saved(car);
        int objects = ObjectCount();
        car.NapraviCar();
        Assert.Equal(objects, ObjectCount());
        Assert.Equal(first, Saved(car));
    }

    [Fact]
    public void TheLaterOfTwoMatchingChildren_Wins()
    {
        Resources();
        CarController car = Bare();
        // The name contains "Wheel_FL" and the object is added after the model's own wheel, so
        // both match and the later one must be chosen.
        SceneObject spare = Child(car.sceneObject, "Spare Wheel_FL", new Vector3(0f, 0.5f, -2f));
        Child(car.sceneObject, "TireSmoke (1)", Vector3.Zero);
        SceneObject secondSmoke = Child(car.sceneObject, "TireSmoke (2)", Vector3.Zero);
        // The second smoke object gets two emitters because the assembly needs one for each rear
        // wheel; the first has none, so choosing it could not give a working rig.
        Child(secondSmoke, "Left", Vector3.Zero).AddComponent<ParticleSystem>();
        Child(secondSmoke, "Right", Vector3.Zero).AddComponent<ParticleSystem>();
        SceneObject firstMarker = Child(car.sceneObject, "Center of Mass A", Vector3.UnitY);
        SceneObject lastMarker = Child(car.sceneObject, "Center of Mass B", Vector3.UnitZ);
        // Counted after the extra children are in place, so the difference below contains only
        // what the assembly creates.
        int objects = ObjectCount();

        car.NapraviCar();

        Assert.Same(spare, car.wheelFL_GO);
        Assert.Same(lastMarker, car.centerOfMass);
        Assert.NotSame(firstMarker, car.centerOfMass);
        // The later smoke child is taken and renamed; no copy of the template is made.
        Assert.Equal("TireSmoke", secondSmoke.name);
        Assert.Equal(objects + 5, ObjectCount()); // the holder and its four wheels
        // The new collider stands at the spare's place, not at that of the front-left wheel it
        // replaced.
        Near(spare.transform.position, car.wheelFL!.transform.position);
    }

    [Fact]
    public void AnExistingHolder_KeepsTheWheelCollidersOfTheSceneData()
    {
        Resources();
        CarController car = Bare();
        SceneObject holder = Child(car.sceneObject, "Wheel_Colliders", Vector3.Zero);
        WheelCollider[] own = Wheels.Select(w => Child(holder, w.name + " own", w.at).AddComponent<WheelCollider>()).ToArray();
        (car.wheelFL, car.wheelFR, car.wheelRL, car.wheelRR) = (own[0], own[1], own[2], own[3]);
        // 0.42 differs from the 0.37 that a new collider would get from the tyre, so an
        // overwritten radius would show.
        own[0].radius = 0.42f;

        car.NapraviCar();

        Assert.Equal(own, [car.wheelFL!, car.wheelFR!, car.wheelRL!, car.wheelRR!]);
        Assert.Equal(4, holder.transform.childCount);
        Assert.Equal(0.42f, own[0].radius);
        // The friction is still that of a plain collider, so the curves set on newly built wheels
        // are not applied to existing ones.
        Assert.Equal(new WheelCollider().sidewaysFriction, own[1].sidewaysFriction);
        // Skid marks are still added to the existing rear colliders and tied to the car's body.
        Assert.Same(car.GetComponent<RigidBody>(), own[3].GetComponent<SkidMarks>()!.carBody);
    }

    /// <summary>
    /// Each number is the edge of a cube, so the largest number also has the largest diagonal. An
    /// expected null means that no collider may be created at all.
    /// </summary>
    public static TheoryData<string, string[], string?> BodyColliders => new()
    {
        // renderers as "name:size" on the root's children ("/" makes a grandchild), and which gets the collider
        { "largest child", ["Small:1", "Large:3", "Mid:2"], "Large" },
        { "a tie keeps the earlier", ["First:2", "Second:2"], "First" },
        { "grandchildren are never considered", ["Small:1", "Holder/Huge:9"], "Small" },
        { "only grandchildren: no collider", ["Holder/Huge:9", "Other/Big:5"], null },
    };

    [Theory]
    [MemberData(nameof(BodyColliders))]
    public void TheBodyCollider_GoesOnTheChildRendererWithTheLargestDiagonal(string _, string[] renderers, string? expected)
    {
        Resources();
        // The wheels stay on the model, but their tyres are grandchildren and so do not compete
        // with the listed renderers.
        CarController car = Bare(body: false);
        foreach (string renderer in renderers)
        {
            string[] parts = renderer.Split(':');
            string[] path = parts[0].Split('/');
            // With a "/" in the name, an empty parent is made first, which puts the renderer one
            // level too deep to be considered.
            SceneObject parent = path.Length == 2 ? Child(car.sceneObject, path[0], Vector3.Zero) : car.sceneObject;
            Part(parent, path[^1], new Vector3(float.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture)), Vector3.Zero);
        }

        car.NapraviCar();

        // The car is switched off, so inactive objects must be included or the search would miss
        // the collider.
        MeshCollider[] hulls = car.GetComponentsInChildren<MeshCollider>(includeInactive: true);
        // SingleOrDefault gives null when there is no collider and throws when there is more than
        // one, so this also checks that at most one was made.
        Assert.Equal(expected, hulls.SingleOrDefault()?.name);
        Assert.All(hulls, h => Assert.True(h.convex));
    }

    [Fact]
    public void ARendererOnTheRoot_IsTheFirstCandidate()
    {
        Resources();
        CarController car = Bare();
        // The root's box has a diagonal of about 5.92 against 4.64 for the body, so the collider
        // goes on the root and the body gets none.
        car.sceneObject.AddComponent<MeshRenderer>().mesh = Primitives.Box(new Vector3(3f, 1f, 5f));
        car.NapraviCar();
        Assert.True(car.GetComponent<MeshCollider>()!.convex);
        Assert.Null(Named(car, "Body")!.GetComponent<MeshCollider>());
    }

    [Fact]
    public void ARotatedCar_GetsHolderAndWheelsThatTakeNoRotationFromIt()
    {
        Resources();
        CarController car = Bare();
        car.transform.rotation = Quat.Euler(0f, 90f, 0f);
        car.NapraviCar();
        // A dot product near 1 with the identity means no world rotation, although the car is
        // turned by 90°. The positions still follow the turned wheel models, as the check after
        // the loop shows.
        foreach (WheelCollider w in new[] { car.wheelFL!, car.wheelRR! })
            Assert.True(Quaternion.Dot(Quaternion.Identity, w.transform.rotation) > 0.9999f);
        Near(car.wheelRR_GO!.transform.position, car.wheelRR!.transform.position);
    }

    /// <summary>
    /// Each row names the piece to leave out and lists the exact messages in the order in which
    /// they must be reported.
    /// </summary>
    public static TheoryData<string, string[]> MissingPieces => new()
    {
        { "no wheels", [
            "Car 'Bare Car' has no front-left wheel model: no child's name contains \"Wheel_FL\".",
            "Car 'Bare Car' has no front-right wheel model: no child's name contains \"Wheel_FR\".",
            "Car 'Bare Car' has no rear-left wheel model: no child's name contains \"Wheel_RL\".",
            "Car 'Bare Car' has no rear-right wheel model: no child's name contains \"Wheel_RR\"."] },
        { "no template", ["Car 'Bare Car' needs the \"TireSmoke\" template, and none is loaded."] },
        { "one smoke child", ["Car 'Bare Car': the \"TireSmoke\" template has no child 1 (rear-right smoke)."] },
        { "no fitter", ["Car 'Bare Car' needs skid marks on its rear wheels, and no skid-mark facility (ISkidMarkFitter) is registered on the host."] },
        { "no emitters", [
            "Car 'Bare Car': the \"TireSmoke\" template has no particle emitter on child 0 ('Smoke 0').",
            "Car 'Bare Car': the \"TireSmoke\" template has no particle emitter on child 1 ('Smoke 1')."] },
    };

    [Theory]
    [MemberData(nameof(MissingPieces))]
    public void AMissingPiece_IsReportedOnce_NamingTheCar_AndNothingIsBuilt(string missing, string[] messages)
    {
        // The label switches off just the matching piece and leaves the rest in place, so each
        // message can be traced to one cause. A new row needs its label handled here or in the
        // Bare call, or the model will be complete.
        Resources(children: missing == "one smoke child" ? 1 : 2, emitters: missing != "no emitters",
            fitter: missing != "no fitter", template: missing != "no template");
        CarController car = Bare(wheels: missing != "no wheels");
        string before = Saved(car);
        // The expected errors are announced before NapraviCar runs, because that call is what logs
        // them.
        foreach (string m in messages) LoggedErrors.Expect(m);

        Assert.Equal(messages, car.RigProblems());
        car.NapraviCar();
        // Equal saves show that the assembly checks for problems before it changes anything, so a
        // failed run leaves no half-built rig on the car.
        Assert.Equal(before, Saved(car));
    }

    [Fact]
    public void WithAHolder_OnlyTheRearWheelsAndTheirCollidersAreNeeded()
    {
        Resources();
        CarController car = Bare(wheels: false);
        // The holder is there but the car's collider fields are unset. The front wheels are not
        // asked for, and the rear-right model is added below, so three messages remain: the
        // rear-left model and the two rear colliders.
        Child(car.sceneObject, "Wheel_Colliders", Vector3.Zero);
        Child(car.sceneObject, "Wheel_RR", Wheels[3].at);
        Assert.Equal(
        [
            "Car 'Bare Car' has no rear-left wheel model: no child's name contains \"Wheel_RL\".",
            "Car 'Bare Car' has \"Wheel_Colliders\" but no rear-left wheel collider (wheelRL) for its skid marks.",
            "Car 'Bare Car' has \"Wheel_Colliders\" but no rear-right wheel collider (wheelRR) for its skid marks.",
        ], car.RigProblems());
    }
}
