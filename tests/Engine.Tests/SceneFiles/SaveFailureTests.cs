/*
 * Checks what SceneFile refuses to save and that the error names the object and field. Refused are
 * values of unsupported types, values that contain themselves, unregistered assets and references
 * to objects outside the saved set. A reference to a destroyed object is no error and is saved as
 * none.
 */
using CityDrive.Testing;
using CityDrive.Engine;
using CityDrive.Engine.SceneFiles;
using Xunit;

namespace Engine.Tests.SceneFiles;

public class SaveFailureTests
{
    public static TheoryData<string, string> Unsavables => new()
    {
        { "table", "holds a Dictionary<String, Int32>, which a scene file cannot hold; register the value in host.assets or mark the field [NotSaved]" },
        { "when", "holds a DateTime, which a scene file cannot hold" },
        { "anything", "holds a Int32 in a field of type Object, which a scene file cannot hold" },
        { "link", "holds a value that contains itself" },
    };

    [Theory]
    [MemberData(nameof(Unsavables))]
    public void FieldOfAnUnsavableValue_IsRefused_NamingTheObjectAndField(string field, string problem)
    {
        using var host = TestHosts.Headless();
        var o = new SceneObject(host, "Odd");
        var u = o.AddComponent<Unsavable>();
        // The loop runs through two links, so comparing a link only with its direct next would
        // miss it.
        var loop = new Link();
        loop.next = new Link { next = loop };
        // Fills one field per case and leaves the rest null, so the error can only come from the
        // field under test.
        switch (field)
        {
            case "table": u.table = new() { ["a"] = 1 }; break;
            case "when": u.when = new DateTime(2026, 12, 23); break;
            case "anything": u.anything = 5; break;
            case "link": u.link = loop; break;
        }

        var e = Assert.Throws<SceneFileException>(() => SceneFile.SaveToString([o]));
        // No colon follows the field name, which leaves room for a longer path when the problem
        // lies deeper inside the value.
        Assert.StartsWith($"Scene file 'scene text', object 'Odd', field Unsavable.{field}", e.Message);
        Assert.Contains(problem, e.Message);
    }

    [Fact]
    public void UnregisteredAsset_AndReferencesOutsideTheSavedObjects_AreRefused()
    {
        using var host = TestHosts.Headless();
        var car = new SceneObject(host, "Car");
        var e = car.AddComponent<Everything>();
        e.mesh = FakeMesh.Make(3);
        Assert.Contains("field Everything.mesh: holds a FakeMesh", Assert.Throws<SceneFileException>(() => SceneFile.SaveToString([car])).Message);

        // Registering the mesh removes the first error, so the next save gets as far as the target
        // reference.
        host.assets.Register("tri", e.mesh);
        e.target = new SceneObject(host, "Elsewhere");
        Assert.Contains("field Everything.target: refers to 'Elsewhere', which is not among the saved objects",
            Assert.Throws<SceneFileException>(() => SceneFile.SaveToString([car])).Message);

        // The same reference is fine once Elsewhere is saved along with Car.
        Assert.Contains("\"mesh\": {\"$asset\": \"tri\"}", SceneFile.SaveToString([car, e.target]));
    }

    [Fact]
    public void DestroyedReference_SavesAsNone()
    {
        using var host = TestHosts.Headless();
        var car = new SceneObject(host, "Car");
        var e = car.AddComponent<Everything>();
        var gone = new SceneObject(host, "Gone");
        e.target = gone;
        e.anyComponent = gone.AddComponent<Receiver>();
        gone.Destroy();
        // Steps the host once so that the destruction has taken effect before the scene is saved.
        host.Step(0.02f);

        string text = SceneFile.SaveToString([car]);
        // Null is the field's default, so nothing is written for it.
        Assert.DoesNotContain("target", text);
        Assert.DoesNotContain("anyComponent", text);
        Assert.Null(SceneFile.LoadFromString(host, text)[0].GetComponent<Everything>()!.target);
    }
}
