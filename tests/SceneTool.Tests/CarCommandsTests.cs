/*
 * Runs editor commands on scene files in a temporary folder and judges them by what ends up on
 * disk. A test usually writes a bare car with BareCarFile, runs a command by its menu name through
 * SceneEditor.RunOnFile, then loads the file into a fresh host to inspect the objects. Comparing
 * the file's text before and after shows that a repeated or refused command changed nothing. State
 * passes between steps only through the file, so anything edited in a loaded scene must be saved
 * before the next command can see it.
 */
using System.Numerics;
using CityDrive.Content;
using CityDrive.Content.Cars;
using CityDrive.Content.Looks;
using CityDrive.Content.Editor;
using CityDrive.Engine;
using CityDrive.Engine.Physics;
using CityDrive.Engine.Rendering;
using CityDrive.Engine.SceneFiles;
using CityDrive.Game;
using CityDrive.Game.Platform;
using CityDrive.Testing;
using Xunit;

namespace SceneTool.Tests;

/// <summary>The car commands on real scene files: what they save, and that a refusal leaves the file as it was.</summary>
public sealed class CarCommandsTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each has its own folder and the
    /// fixed file names inside it cannot collide.
    /// </summary>
    readonly string folder = Directory.CreateTempSubdirectory("carcommands-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>A scene file holding the bare own car, its body dentable; without the front-left and rear-right wheel models if told.</summary>
    string BareCarFile(bool twoWheelsMissing = false)
    {
        using GameHost host = ContentScenes.EditorHost();
        CarController car = CarModelBuilder.BuildBare(host, "Bare Car");
        MeshRenderer body = car.transform.Find("Body")!.sceneObject.GetComponent<MeshRenderer>()!;
        // The script needs its renderer set here, since the dent commands later reach the body's
        // mesh through it.
        body.sceneObject.AddComponent<CarCrashScript>().renderer = body;
        car.transform.position = new Vector3(3f, 0f, 4f);
        if (twoWheelsMissing)
        {
            // Both steps are needed to make a wheel missing: the new name defeats the search for
            // "Wheel_FL" and "Wheel_RR", and the cleared field removes the direct reference.
            // Renaming comes first because the objects are reached through those same fields.
            car.wheelFL_GO!.name = car.wheelRR_GO!.name = "Hub Cap";
            car.wheelFL_GO = car.wheelRR_GO = null;
        }
        string file = Path.Combine(folder, "bare.scene.json");
        SceneFile.Save([car.sceneObject], file);
        return file;
    }

    /// <summary>
    /// Single makes the load fail if the file holds no root named "Bare Car" or more than one, so a
    /// command that duplicated the car would be noticed here.
    /// </summary>
    static CarController Load(GameHost host, string file) =>
        SceneFile.Load(host, file).Single(o => o.name == "Bare Car").GetComponent<CarController>()!;

    static CarCrashScript Dents(CarController car) => car.transform.Find("Body")!.sceneObject.GetComponent<CarCrashScript>()!;

    [Fact]
    public void ResiGa_SavesTheRigIntoTheFile_AndASecondRunChangesNothing()
    {
        string file = BareCarFile();
        Assert.Equal(["\"Resi ga\" ran on 'Bare Car' (1 CarController)."], SceneEditor.RunOnFile(file, "Resi ga", "Bare Car"));
        // Taken after the first run, not before it: the first run is meant to change the file, and
        // only the second must leave it alone.
        string once = File.ReadAllText(file);
        using (GameHost host = LoggedErrors.Watch(ContentScenes.EditorHost()))
        {
            CarController car = Load(host, file);
            Assert.Equal(1500f, car.GetComponent<RigidBody>()!.mass);
            Assert.Equal(["Wheel_Collider_FrontLeft", "Wheel_Collider_FrontRight", "Wheel_Collider_RearLeft", "Wheel_Collider_RearRight"],
                new[] { car.wheelFL, car.wheelFR, car.wheelRL, car.wheelRR }.Select(w => w!.name));
            // The file did not bring the smoke template: the tool's own is used, and saved with the scene.
            Transform smoke = car.transform.Find("TireSmoke")!;
            Assert.True(host.resources.TryGet("TireSmoke", out _));
            Assert.Same(smoke.GetChild(1).sceneObject.GetComponent<ParticleSystem>(), car.wheelRR!.GetComponent<ISkidMarks>()!.smoke);
            Assert.NotNull(car.GetComponent<CarSoundController>());
        }
        // No object name is given this time. The text must still match, so running on a rigged car
        // may not add a second set of colliders, smoke or sound.
        SceneEditor.RunOnFile(file, "Resi ga", null);
        Assert.Equal(once, File.ReadAllText(file));
    }

    [Fact]
    public void ResiGa_OnACarThatLacksPieces_SaysWhatEach_AndLeavesTheFileAlone()
    {
        string file = BareCarFile(twoWheelsMissing: true);
        string before = File.ReadAllText(file);
        var e = Assert.Throws<EditorCommandException>(() => SceneEditor.RunOnFile(file, "Resi ga", "Bare Car"));
        // Both missing wheels are reported in one exception, one per line, so the command cannot
        // stop at the first problem it finds.
        Assert.Equal(string.Join(Environment.NewLine,
            "Car 'Bare Car' has no front-left wheel model: no child's name contains \"Wheel_FL\".",
            "Car 'Bare Car' has no rear-right wheel model: no child's name contains \"Wheel_RR\"."), e.Message);
        Assert.Equal(before, File.ReadAllText(file));
    }

    [Fact]
    public void TheDentCommands_KeepTheOriginalAndTheRestoredShapeInTheFile()
    {
        string file = BareCarFile();
        // Restoring depends on a recorded shape, so the order is fixed: "Get Original" first,
        // "Return To Original" after it.
        var e = Assert.Throws<EditorCommandException>(() => SceneEditor.RunOnFile(file, "Return To Original", "Body"));
        Assert.Equal("CarCrashScript on 'Body' has no original shape yet; run \"Get Original\" first.", e.Message);

        SceneEditor.RunOnFile(file, "Get Original", "Body");
        Vector3[] made;
        using (GameHost host = LoggedErrors.Watch(ContentScenes.EditorHost()))
        {
            CarCrashScript dents = Dents(Load(host, file));
            made = host.assets.Get<Mesh>(MeshCatalog.CarBody).vertices;
            // Recording copies the vertex positions into the script but leaves the body on the
            // shared catalog mesh; only restoring gives it a mesh of its own.
            Assert.Same(host.assets.Get<Mesh>(MeshCatalog.CarBody), dents.mesh);
            Assert.Equal(made, dents.originalVertices);
            // The body as it was before its code changed: every vertex 5 cm higher.
            dents.originalVertices = made.Select(v => v + new Vector3(0f, 0.05f, 0f)).ToList();
            // Writes the raised vertices to disk, as the next command reads the file and not this
            // host's objects. Without it the recorded shape would equal the catalog mesh and the
            // restore would prove nothing.
            SceneFile.Save(host.scenes.activeScene, file);
        }

        IReadOnlyList<string> lines = SceneEditor.RunOnFile(file, "Return To Original", "Body");
        Assert.Equal("\"Return To Original\" ran on 'Body' (1 CarCrashScript). The mesh 'Car Body' is made in code and saved by name only, "
            + "so the restored shape is saved with the scene as its own mesh 'Car Body (bare)', now used by 1 object(s).", Assert.Single(lines));
        string restored = File.ReadAllText(file);
        using (GameHost host = LoggedErrors.Watch(ContentScenes.EditorHost()))
        {
            CarCrashScript dents = Dents(Load(host, file));
            Mesh shown = dents.renderer!.mesh!;
            Assert.Same(shown, dents.mesh);
            Assert.Equal(dents.originalVertices, shown.vertices);
            // The body shows the recorded shape, 5 cm above the generated one, while the catalog
            // mesh keeps its own vertices. Other users of that mesh are thus unaffected by the
            // restore.
            Assert.Equal(made[0].Y + 0.05f, shown.vertices[0].Y, 5);
            Assert.Equal(made, host.assets.Get<Mesh>(MeshCatalog.CarBody).vertices);
        }
        // A repeat must not shift the vertices again or save yet another mesh.
        SceneEditor.RunOnFile(file, "Return To Original", "Body");
        Assert.Equal(restored, File.ReadAllText(file));
    }

    [Fact]
    public void ResiGa_OnTheCommittedTrack_FindsItsCarRigged_AndChangesNothing()
    {
        string file = Path.Combine(folder, "track.scene.json");
        // The track is rebuilt as text and written to the temporary folder, so the command works
        // on a copy.
        File.WriteAllText(file, ContentScenes.Rebuild("track"));
        string before = File.ReadAllText(file);
        SceneEditor.RunOnFile(file, "Resi ga", "Player Car");
        Assert.Equal(before, File.ReadAllText(file));
    }
}
