using System.Numerics;
using CityDrive.Content;
using CityDrive.Content.Cars;
using CityDrive.Content.Editor;
using CityDrive.Engine;
using CityDrive.Engine.Physics;
using CityDrive.Engine.Rendering;
using CityDrive.Engine.SceneFiles;
using CityDrive.Game;
using CityDrive.Testing;
using Xunit;

namespace SceneTool.Tests;

/// <summary>The car commands on real scene files: what they save, and that a refusal leaves the file as it was.</summary>
public sealed class CarCommandsTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("carcommands-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>A scene file holding the bare own car, and the smoke template unless told.</summary>
    string BareCarFile(bool smoke = true)
    {
        using GameHost host = ContentScenes.EditorHost();
        CarController car = CarModelBuilder.BuildBare(host, "Bare Car");
        car.transform.position = new Vector3(3f, 0f, 4f);
        var templates = new List<SceneObject>();
        if (smoke)
        {
            var pair = new SceneObject(host, "TireSmoke");
            foreach (string side in new[] { "Left", "Right" })
            {
                var puff = new SceneObject(host, side);
                puff.transform.SetParent(pair.transform, false);
                puff.AddComponent<ParticleSystem>();
            }
            templates.Add(pair);
        }
        string file = Path.Combine(folder, "bare.scene.json");
        SceneFile.Save([car.sceneObject], file, templates);
        return file;
    }

    static CarController Load(GameHost host, string file) =>
        SceneFile.Load(host, file).Single(o => o.name == "Bare Car").GetComponent<CarController>()!;

    [Fact]
    public void ResiGa_SavesTheRigIntoTheFile_AndASecondRunChangesNothing()
    {
        string file = BareCarFile();
        Assert.Equal(["\"Resi ga\" ran on 'Bare Car' (1 CarController)."], SceneEditor.RunOnFile(file, "Resi ga", "Bare Car"));
        string once = File.ReadAllText(file);
        using (GameHost host = LoggedErrors.Watch(ContentScenes.EditorHost()))
        {
            CarController car = Load(host, file);
            Assert.Equal(1500f, car.GetComponent<RigidBody>()!.mass);
            Assert.Equal(["Wheel_Collider_FrontLeft", "Wheel_Collider_FrontRight", "Wheel_Collider_RearLeft", "Wheel_Collider_RearRight"],
                new[] { car.wheelFL, car.wheelFR, car.wheelRL, car.wheelRR }.Select(w => w!.name));
            Assert.Equal("TireSmoke", car.transform.Find("TireSmoke")!.sceneObject.name);
            Assert.NotNull(car.GetComponent<CarSoundController>());
        }
        SceneEditor.RunOnFile(file, "Resi ga", null);
        Assert.Equal(once, File.ReadAllText(file));
    }

    [Fact]
    public void ResiGa_OnACarThatLacksAPiece_SaysWhat_AndLeavesTheFileAlone()
    {
        string file = BareCarFile(smoke: false);
        string before = File.ReadAllText(file);
        var e = Assert.Throws<EditorCommandException>(() => SceneEditor.RunOnFile(file, "Resi ga", "Bare Car"));
        Assert.Equal("Car 'Bare Car' needs the \"TireSmoke\" template, and none is loaded.", e.Message);
        Assert.Equal(before, File.ReadAllText(file));
    }
}
