/*
 * Checks that a scene file that cannot be loaded fails with a SceneFileException naming the file,
 * object and field, and leaves the scene as it was. Most cases start from the valid text Good and
 * swap one piece of it, so the failure can only come from that piece. A Keeper object made before
 * the load shows that existing objects stay while half-loaded ones go. The later tests cover
 * colliders, a component whose constructor throws, scene loading both at once and over frames, and
 * a missing path.
 */
using CityDrive.Engine;
using CityDrive.Engine.SceneFiles;
using Xunit;
using CityDrive.Testing;

namespace Engine.Tests.SceneFiles;

public class LoadFailureTests
{
    /// <summary>
    /// Type names as a scene file spells them, with the assembly after the comma. They share their
    /// names with the classes, but FindComponent&lt;Everything&gt;() below still means the class,
    /// since C# ignores constants where it expects a type.
    /// </summary>
    const string Everything = "Engine.Tests.SceneFiles.Everything, Engine.Tests";
    const string Receiver = "Engine.Tests.SceneFiles.Receiver, Engine.Tests";

    /// <summary>A valid file; each case replaces one piece of it.</summary>
    const string Good = $$$"""
        {"objects": [
          {"id": 1, "name": "Car", "components": [{"type": "{{{Everything}}}", "fields": {"count": 2}}]},
          {"id": 2, "name": "Horn", "parent": 1, "components": [{"type": "{{{Receiver}}}"}]}
        ]}
        """;

    /// <summary>
    /// Each row gives a case name, the piece of Good to find, its replacement, the field the error
    /// must name and part of its message. For example, "count": 2 becomes "cuont": 2, and the error
    /// names Everything.cuont. Numbers are expected as the file spells them, so 1e30 is reported as
    /// 1e30. A doubled backslash before a surrogate puts the JSON escape into the text, not the
    /// character itself.
    /// </summary>
    public static TheoryData<string, string, string, string?, string> Cases => new()
    {
        { "unknown component type", "\"" + Receiver + "\"", "\"Engine.Tests.SceneFiles.Trumpet, Engine.Tests\"", "components[0].type", "unknown component type 'Engine.Tests.SceneFiles.Trumpet, Engine.Tests'" },
        { "unknown field", "\"count\": 2", "\"cuont\": 2", "Everything.cuont", "unknown field: Everything has no saved field 'cuont'" },
        { "unknown nested field", "\"count\": 2", "\"settings\": {\"lable\": \"x\"}", "Everything.settings.lable", "unknown field: Settings has no saved field 'lable'" },
        { "dangling object reference", "\"count\": 2", "\"target\": {\"$object\": 9}", "Everything.target", "dangling reference: no object has id 9" },
        { "dangling component reference", "\"count\": 2", "\"buddy\": {\"$object\": 2, \"$component\": 3}", "Everything.buddy", "dangling reference: object 'Horn' (id 2) has no component 3" },
        { "reference of the wrong type", "\"count\": 2", "\"buddy\": {\"$object\": 2, \"$component\": 0}", "Everything.buddy", "component 0 of 'Horn' is a Receiver, not a Everything" },
        { "dangling reference in a list", "\"count\": 2", "\"others\": [{\"$object\": 1}, {\"$object\": 5}]", "Everything.others[1]", "dangling reference: no object has id 5" },
        { "dangling parent", "\"parent\": 1", "\"parent\": 7", "parent", "dangling reference: no object with id 7 comes before 'Horn' in the file" },
        { "malformed JSON", "\"count\": 2", "\"count\": 2 \"speed\": 1", "count", "not valid JSON at line 2, position" },
        { "malformed JSON, cut short", "{\"type\": \"" + Receiver + "\"}]}\n]}", "{\"type\": \"" + Receiver, "type", "not valid JSON at line 3" },
        { "value of the wrong kind", "\"count\": 2", "\"count\": \"many\"", "Everything.count", "expected a whole number, found the string \"many\"" },
        { "number out of range", "\"count\": 2", "\"small\": 256", "Everything.small", "256 is not a whole number that fits a Byte" },
        { "unknown enum name", "\"count\": 2", "\"mood\": \"Sleepy\"", "Everything.mood", "'Sleepy' is not a Mood (one of: Calm, Angry)" },
        { "unknown asset", "\"count\": 2", "\"mesh\": {\"$asset\": \"nope\"}", "Everything.mesh", "unknown asset 'nope'" },
        { "binding to a missing method", "\"count\": 2", "\"onPing\": [{\"target\": {\"$object\": 2, \"$component\": 0}, \"method\": \"Honk\"}]", "Everything.onPing[0].method", "Receiver has no method 'Honk' taking 0 argument(s)" },
        { "constant of the wrong type", "\"count\": 2", "\"onPing\": [{\"target\": {\"$object\": 2, \"$component\": 0}, \"method\": \"Take\", \"mode\": \"Constant\", \"constant\": \"x\"}]", "Everything.onPing[0].constant", "expected a whole number" },
        { "passing on an argument the method cannot take", "\"count\": 2", "\"onValue\": [{\"target\": {\"$object\": 2, \"$component\": 0}, \"method\": \"Say\", \"mode\": \"Passed\"}]", "Everything.onValue[0].mode", "the event passes a Int32, which Receiver.Say cannot take" },
        { "unknown key on an object", "\"parent\": 1", "\"parent\": 1, \"colour\": 3", "colour", "unknown key 'colour'" },
        { "id that is a string", "\"id\": 2, \"name\": \"Horn\"", "\"id\": \"2\", \"name\": \"Horn\"", "id", "every object needs an \"id\", a whole number from 0 up" },
        { "parent that is null", "\"parent\": 1", "\"parent\": null", "parent", "expected the id of the parent object, found null" },
        { "lone surrogate in a tag", "\"name\": \"Horn\"", "\"name\": \"Horn\", \"tag\": \"\\uD800\"", "tag", "a string holds an escaped lone surrogate" },
        { "lone surrogate in a key", "\"count\": 2", "\"\\uDC00\": 2", "components[0].fields", "a key holds an escaped lone surrogate" },
        { "lone surrogate in a type", "\"" + Receiver + "\"", "\"\\uD800\"", "components[0].type", "a string holds an escaped lone surrogate" },
        { "position that is no number", "\"parent\": 1", "\"parent\": 1, \"position\": [\"NaN\", 0, 0]", "position[0]", "every number must be finite and within ±1000000, found NaN" },
        { "rotation far out", "\"parent\": 1", "\"parent\": 1, \"rotation\": [0, 3e38, 0, 1]", "rotation[1]", "every number must be finite and within ±1000000, found 3e38" },
        { "float field of NaN", "\"count\": 2", "\"speed\": \"NaN\"", "Everything.speed", "every number must be finite and within ±1000000, found NaN" },
        { "float field far out", "\"count\": 2", "\"speed\": 1e30", "Everything.speed", "found 1e30" },
        { "double field far out", "\"count\": 2", "\"precise\": -1e300", "Everything.precise", "found -1e300" },
        { "nullable float of infinity", "\"count\": 2", "\"optional\": \"Infinity\"", "Everything.optional", "found Infinity" },
        { "vector part of infinity", "\"count\": 2", "\"v3\": [0, \"-Infinity\", 0]", "Everything.v3[1]", "found -Infinity" },
        { "colour part far out", "\"count\": 2", "\"color\": [1, 1, 1, 1e7]", "Everything.color[3]", "found 1e7" },
        { "curve tangent of infinity", "\"count\": 2", "\"curve\": [[0, 0, 0, 1], [1, 1, \"Infinity\", 0]]", "Everything.curve[1][2]", "found Infinity" },
        { "list element far out", "\"count\": 2", "\"list\": [1, 2e7]", "Everything.list[1]", "found 2e7" },
        { "nested struct field of NaN", "\"count\": 2", "\"settings\": {\"spring\": {\"k\": \"NaN\"}}", "Everything.settings.spring.k", "found NaN" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void BadFile_FailsWithAMessageNamingFileObjectAndField_AndLeavesNothingBehind(string @case, string find, string replace, string? field, string problem)
    {
        // Replace returns Good unchanged when the piece is missing, and the load would then
        // succeed. This check reports the stale row instead.
        Assert.Contains(find, Good);
        string text = Good.Replace(find, replace);
        using var host = TestHosts.Headless();
        var keeper = new SceneObject(host, "Keeper");

        var e = Assert.Throws<SceneFileException>(() => SceneFile.LoadFromString(host, text, "bad.json"));

        // Works out which object the error should blame. Horn is at fault when the replacement
        // spells its name, or when the piece replaced is its parent or its Receiver type;
        // otherwise it is Car. The dangling component reference is blamed on Car, because Car's
        // buddy field holds it, though the message also mentions Horn.
        string objectName = replace.Contains("Horn") || find.Contains("parent") || find.Contains(Receiver) ? "Horn" : "Car";
        Assert.True(e.Message.StartsWith($"Scene file 'bad.json', object '{objectName}', field {field}: "), $"{@case}: {e.Message}");
        Assert.Contains(problem, e.Message);
        // The exception carries the object and field as properties too, and they must agree with
        // the message text.
        Assert.Equal((objectName, field), (e.objectName, e.field));
        // A load adds its roots to the active scene, so a leftover Car would appear here beside
        // Keeper.
        Assert.Equal([keeper], host.scenes.activeScene.rootObjects);
    }

    /// <summary>
    /// The centre is pasted into the JSON as it stands, so the first case gives a quoted "NaN"
    /// string and the second a bare number. Both lie outside the ±1000000 limit that every number
    /// in a file must keep.
    /// </summary>
    [Theory]
    [InlineData("BoxCollider", "[0, \"NaN\", 0]", "BoxCollider.center[1]", "NaN")]
    [InlineData("WheelCollider", "[1e30, 0, 0]", "WheelCollider.center[0]", "1e30")]
    public void ACollidersCentreOutOfTheFiniteWorld_IsRefusedAtLoad_BeforeThePhysicsSeesIt(string collider, string centre, string field, string found)
    {
        string text = $$$"""
            {"objects": [{"id": 1, "name": "Car", "components": [
              {"type": "CityDrive.Engine.Physics.RigidBody, CityDrive.Engine"},
              {"type": "CityDrive.Engine.Physics.{{{collider}}}, CityDrive.Engine", "fields": {"center": {{{centre}}}}}
            ]}]}
            """;
        using var host = TestHosts.Headless();
        var e = Assert.Throws<SceneFileException>(() => SceneFile.LoadFromString(host, text, "car.json"));
        // The whole message is compared: it names the field and index, which shows the value was
        // refused as file data and not by a failing component.
        Assert.Equal($"Scene file 'car.json', object 'Car', field {field}: every number must be finite and within ±1000000, found {found}", e.Message);
        Assert.Empty(host.scenes.activeScene.rootObjects);
    }

    [Fact]
    public void ALoneSurrogateInAName_IsRefusedNamingItsPlaceInTheList()
    {
        using var host = TestHosts.Headless();
        // The name itself is what cannot be read, so the error identifies the object by its place
        // in the list. Car is objects[0], which makes Horn objects[1].
        var e = Assert.Throws<SceneFileException>(() => SceneFile.LoadFromString(host, Good.Replace("\"Horn\"", "\"\\uD800\""), "bad.json"));
        Assert.Equal(("objects[1]", "name"), (e.objectName, e.field));
    }

    /// <summary>
    /// The baseline for the table: Good must load unedited, or its cases would prove nothing about
    /// the piece they replace. Only Car is returned, since Horn is its child and not a root.
    /// </summary>
    [Fact]
    public void GoodFile_OfTheFailureTable_Loads()
    {
        using var host = TestHosts.Headless();
        Assert.Equal(["Car"], SceneFile.LoadFromString(host, Good).Select(o => o.name));
    }

    [Fact]
    public void FailingComponentConstructor_RemovesEveryObjectMadeBeforeIt()
    {
        using var host = TestHosts.Headless();
        var keeper = new SceneObject(host, "Keeper");
        // The closing "\n]}" occurs once in Good, so this appends Bomb as the third object. It
        // comes last so that Car and Horn stand before it in the file.
        string text = Good.Replace("\n]}", ",\n  {\"id\": 3, \"name\": \"Bomb\", \"components\": [{\"type\": \"Engine.Tests.SceneFiles.Exploding, Engine.Tests\"}]}\n]}");

        var e = Assert.Throws<SceneFileException>(() => SceneFile.LoadFromString(host, text, "bomb.json"));

        // No field is named, because the component as a whole failed. "boom" is the message thrown
        // by the constructor of Exploding.
        Assert.Equal("Scene file 'bomb.json', object 'Bomb': creating component Exploding failed: boom", e.Message);
        Assert.Equal([keeper], host.scenes.activeScene.rootObjects);
        // Looks by name and by component type as well, since the list of roots alone would not
        // show an object that the host can still find.
        Assert.Null(host.Find("Car"));
        Assert.Null(host.FindComponent<Everything>());
    }

    /// <summary>
    /// Runs the same broken file through both ways of loading a scene. LoadScene throws to its
    /// caller, while LoadSceneAsync returns an operation that keeps the exception in its error. The
    /// current scene and its Keeper must survive both.
    /// </summary>
    [Fact]
    public void FailingSceneFile_LoadedAtOnceOrInTheBackground_KeepsTheCurrentScene()
    {
        // The random part of the name keeps test runs at the same time from sharing or deleting
        // each other's file.
        string path = Path.Combine(Path.GetTempPath(), $"bomb-{Guid.NewGuid():N}.json");
        File.WriteAllText(path, Good.Replace("\n]}", ",\n  {\"id\": 3, \"name\": \"Bomb\", \"components\": [{\"type\": \"Engine.Tests.SceneFiles.Exploding, Engine.Tests\"}]}\n]}"));
        // The host is declared inside the try block, so it is disposed before the file is deleted,
        // and the file goes even when an assertion fails.
        try
        {
            using var host = TestHosts.Headless();
            LoggedErrors.Expect("Loading scene 'bomb' threw SceneFileException");
            host.scenes.Register(-1, "bomb", new SceneFileSource(path, objectsPerStep: 1));
            var keeper = new SceneObject(host, "Keeper");
            Scene current = host.scenes.activeScene;

            var e = Assert.Throws<SceneFileException>(() => host.scenes.LoadScene("bomb"));
            Assert.Equal(path, e.file);
            Assert.Same(current, host.scenes.activeScene);

            SceneLoadOperation op = host.scenes.LoadSceneAsync("bomb");
            // The file holds three objects and the source is registered with one object per step,
            // so a single frame might not reach Bomb. Eight frames leave room to spare.
            host.RunFrames(8, 0.02f);
            Assert.IsType<SceneFileException>(op.error);
            // A failed load never counts as done, so code that waits on isDone alone would wait
            // forever; error has to be read too.
            Assert.False(op.isDone);
            Assert.Empty(op.scene.AllObjects());
            Assert.Same(current, host.scenes.activeScene);
            Assert.Equal([keeper], current.rootObjects);
        }
        finally { File.Delete(path); }
    }

    [Fact]
    public void MissingFile_NamesThePath()
    {
        using var host = TestHosts.Headless();
        var e = Assert.Throws<SceneFileException>(() => SceneFile.Load(host, "/nonexistent/city.json"));
        // The failure to read arrives as a SceneFileException like other load errors. Only the
        // start of the message is compared, as the reason after it is left open.
        Assert.StartsWith("Scene file '/nonexistent/city.json': cannot be read: ", e.Message);
    }
}
