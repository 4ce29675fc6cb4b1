using CityDrive.Engine;
using CityDrive.Engine.SceneFiles;
using Engine.Tests.Support;
using Xunit;

namespace Engine.Tests.SceneFiles;

public class SaveFailureTests
{
    [Fact]
    public void FieldOfAnUnsavableType_NamesTheObjectAndField()
    {
        using var host = Hosts.Headless();
        var o = new SceneObject(host, "Table");
        o.AddComponent<HoldsDictionary>().table["a"] = 1;

        var e = Assert.Throws<SceneFileException>(() => SceneFile.SaveToString([o]));
        Assert.Equal("Scene file 'scene text', object 'Table', field HoldsDictionary.table: holds a Dictionary<String, Int32>, which a scene file cannot hold; register the value in host.assets or mark the field [NotSaved]", e.Message);
    }

    [Fact]
    public void UnregisteredAsset_AndReferencesOutsideTheSavedObjects_AreRefused()
    {
        using var host = Hosts.Headless();
        var car = new SceneObject(host, "Car");
        var e = car.AddComponent<Everything>();
        e.mesh = FakeMesh.Make(3);
        Assert.Contains("field Everything.mesh: holds a FakeMesh", Assert.Throws<SceneFileException>(() => SceneFile.SaveToString([car])).Message);

        host.assets.Register("tri", e.mesh);
        e.target = new SceneObject(host, "Elsewhere");
        Assert.Contains("field Everything.target: refers to 'Elsewhere', which is not among the saved objects",
            Assert.Throws<SceneFileException>(() => SceneFile.SaveToString([car])).Message);

        Assert.Contains("\"mesh\": {\"$asset\": \"tri\"}", SceneFile.SaveToString([car, e.target]));
    }

    [Fact]
    public void DestroyedReference_SavesAsNone()
    {
        using var host = Hosts.Headless();
        var car = new SceneObject(host, "Car");
        var e = car.AddComponent<Everything>();
        var gone = new SceneObject(host, "Gone");
        e.target = gone;
        e.anyComponent = gone.AddComponent<Receiver>();
        gone.Destroy();
        host.Step(0.02f);

        string text = SceneFile.SaveToString([car]);
        // Null is the field's default, so nothing is written for it.
        Assert.DoesNotContain("target", text);
        Assert.DoesNotContain("anyComponent", text);
        Assert.Null(SceneFile.LoadFromString(host, text)[0].GetComponent<Everything>()!.target);
    }
}
