using System.Numerics;
using CityDrive.Content;
using CityDrive.Content.Cars;
using CityDrive.Content.Editor;
using CityDrive.Engine;
using CityDrive.Engine.SceneFiles;
using CityDrive.Game;
using CityDrive.Testing.Rigs;

namespace Content.Tests.Cars;

/// <summary>
/// The own car as the scene tool rigs it from the bare model (as on the test track) against the hand-built one: the
/// same drive, the same car.
/// </summary>
[Collection(GameStatics.Name)]
public sealed class RiggedCarDrivingTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("rigged-").FullName;

    public RiggedCarDrivingTests() => GameStatics.Reset();

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>The bare own car in a scene file, rigged there by "Resi ga".</summary>
    string ToolRiggedCar()
    {
        string file = Path.Combine(folder, "rigged.scene.json");
        using (GameHost host = ContentScenes.EditorHost())
            SceneFile.Save([CarModelBuilder.BuildBare(host).sceneObject], file);
        SceneEditor.RunOnFile(file, "Resi ga", "Player Car");
        return file;
    }

    /// <summary>What a drive shows: speed after a launch, where a hard turn at speed leads, and the stop.</summary>
    readonly record struct Drive(float launchSpeed, Vector3 afterTurn, float heading, float lowestUp, float stopped);

    static Drive Run(CarRig rig, CarController car)
    {
        rig.Frames(20);
        rig.throttle.value = 1f;
        rig.Frames(240);
        float launch = car.car!.velocity.Length();
        rig.steering.value = 1f;
        float lowestUp = 1f;
        for (int i = 0; i < 120; i++)
        {
            rig.Frames(1);
            lowestUp = MathF.Min(lowestUp, car.transform.up.Y);
        }
        Vector3 afterTurn = car.transform.position;
        float heading = car.transform.eulerAngles.Y;
        rig.steering.value = 0f;
        rig.throttle.value = -1f;
        rig.Frames(60);
        return new Drive(launch, afterTurn, heading, lowestUp, car.car.velocity.Length());
    }

    [Fact]
    public void TheToolsRig_DrivesLikeTheHandBuiltCar()
    {
        Drive hand;
        using (var rig = new CarRig()) hand = Run(rig, rig.car);
        GameStatics.Reset();

        string file = ToolRiggedCar();
        Drive tool;
        using (var rig = new CarRig(withCar: false))
        {
            CarController car = SceneFile.Load(rig.host, file).Single().GetComponent<CarController>()!;
            car.transform.position = new Vector3(0f, 0.1f, 0f);
            rig.follow.target = car.transform;
            car.sceneObject.SetActive(true);
            rig.car = car;
            tool = Run(rig, car);
        }

        Assert.True(hand.launchSpeed > 10f, $"the hand-built car launched to only {hand.launchSpeed} m/s");
        Assert.InRange(tool.launchSpeed, hand.launchSpeed * 0.98f, hand.launchSpeed * 1.02f);
        Assert.True(Vector3.Distance(hand.afterTurn, tool.afterTurn) < 1f, $"hand-built at {hand.afterTurn}, tool's at {tool.afterTurn}");
        Assert.InRange(MathF.Abs(((tool.heading - hand.heading) % 360f + 540f) % 360f - 180f), 0f, 3f);
        // Neither rolls in the hard turn, and both brake alike.
        Assert.True(Math.Min(hand.lowestUp, tool.lowestUp) > 0.8f, $"lowest up: hand {hand.lowestUp}, tool {tool.lowestUp}");
        Assert.True(MathF.Abs(tool.stopped - hand.stopped) < 1f, $"after braking: hand {hand.stopped} m/s, tool {tool.stopped} m/s");
    }
}
