/*
 * Checks that saving a scene and loading it into another host restores its objects, fields,
 * references and event bindings, and that saving again gives the same text. BuildScene fills a
 * scene with awkward values for the two round-trip tests, one through a string and one through a
 * file on disk. The other two tests pin down when saved fields are applied and the exact JSON
 * layout. Hosts share nothing but the static Wheel mesh, which has to be registered in a host
 * before a file that names it is loaded there.
 */
using CityDrive.Testing;
using System.Numerics;
using CityDrive.Engine;
using CityDrive.Engine.SceneFiles;
using Xunit;

namespace Engine.Tests.SceneFiles;

public class RoundTripTests
{
    /// <summary>
    /// The same instance is registered in both the saving and the loading host, so Assert.Same can
    /// tell a looked-up asset from a rebuilt copy.
    /// </summary>
    static readonly FakeMesh Wheel = FakeMesh.Make(24);

    /// <summary>A car with a child wheel and a receiver, every field kind filled, and a template.</summary>
    static (SceneObject car, SceneObject template) BuildScene(GameHost host)
    {
        host.assets.Register("wheel-mesh", Wheel);
        var car = new SceneObject(host, "Car") { tag = "Player" };
        car.transform.localPosition = new Vector3(1.25f, 0.1f, -3f);
        car.transform.localRotation = Quat.Euler(new Vector3(3.3f, 97.1f, 0.7f));
        // The name holds a letter outside ASCII and signs that JSON writers may escape, so it must
        // survive both writing and reading.
        var wheel = new SceneObject(host, "Wheel č+<>");
        wheel.transform.SetParent(car.transform, false);
        wheel.transform.localScale = new Vector3(1, 2, 1);
        wheel.SetActive(false);
        var horn = new SceneObject(host, "Horn");
        var receiver = horn.AddComponent<Receiver>();
        receiver.enabled = false;

        // Values are chosen to differ from the defaults, because a field equal to its default is
        // not written and its round trip would prove nothing. Several sit at the edge of their
        // type, such as long.MinValue and 255 for a byte.
        var e = car.AddComponent<Everything>();
        e.count = -12;
        e.speed = 0.1f;
        e.precise = Math.PI;
        e.big = long.MinValue;
        e.small = 255;
        e.optional = 2.5f;
        e.far = -1e6f; // the largest magnitude a file holds
        e.flag = true;
        e.title = "quote \" and \\ and\nline";
        e.mood = Mood.Angry;
        e.v2 = new Vector2(1, -1);
        // float.Epsilon is the smallest positive float, so a writer that rounds to a few decimals
        // would turn it into 0.
        e.v3 = new Vector3(1e-8f, 3e5f, float.Epsilon);
        e.v4 = new Vector4(1, 2, 3, 4);
        e.q = Quat.Euler(new Vector3(45, 45, 45));
        e.color = new Color(0.2f, 0.4f, 0.6f, 0.8f);
        e.curve = new Curve(new Keyframe(0, 0, 0, 2), new Keyframe(0.5f, 1, 2, -1), new Keyframe(1, 0.25f));
        e.list = [0.5f, 1.5f];
        e.array = [3, 1, 2];
        e.points = [Vector3.UnitX, -Vector3.UnitZ];
        e.spring = new Spring { k = 35000, damper = 4500 };
        e.settings = new Settings { label = "tuned", counts = [4, 5], spring = new Spring { k = 1 } };
        e.settingsList = [new Settings(), new Settings { label = "second" }];
        e.target = horn;
        e.follow = wheel.transform;
        // A component may refer to itself, because references are written as object ids and
        // component numbers and not as nested values. A plain class that contains itself is
        // refused when saving.
        e.buddy = e;
        e.anyComponent = receiver;
        e.part = e;
        e.others = [wheel, horn, car];
        e.mesh = Wheel;
        // Neither secret nor unmarked may reach the file, so after loading they must be back at 7
        // and 0. The gain of 4.5 lies within the setter's range of 0 to 10 and passes through
        // unclamped.
        e.secret = 99;
        e.gain = 4.5f;
        e.unmarked = 5;
        // The bindings cover a call without an argument, a constant string, a constant object
        // reference and an argument passed on from the event. Their order matters, as the test
        // compares what the receiver heard in sequence.
        e.onPing.bindings.Add(new EventBinding(receiver, nameof(Receiver.Ping)));
        e.onPing.bindings.Add(new EventBinding(receiver, nameof(Receiver.Say), EventArgumentMode.Constant, "beep"));
        e.onPing.bindings.Add(new EventBinding(receiver, nameof(Receiver.Aim), EventArgumentMode.Constant, car));
        e.onValue.bindings.Add(new EventBinding(receiver, nameof(Receiver.Take), EventArgumentMode.Passed));

        var smoke = new SceneObject(host, "TireSmoke");
        new SceneObject(host, "Puff").transform.SetParent(smoke.transform, false);
        e.others.Add(smoke);
        // TireSmoke becomes a template: it is saved because e.others refers to it, yet it is not
        // among the roots a load returns.
        host.resources.Add(smoke);
        return (car, smoke);
    }

    [Fact]
    public void SaveLoadSave_GivesIdenticalText_AndRestoresEveryKindOfField()
    {
        using var first = TestHosts.Headless();
        var (car, smoke) = BuildScene(first);
        string saved = SceneFile.SaveToString(first.scenes.activeScene);

        using var host = TestHosts.Headless();
        host.assets.Register("wheel-mesh", Wheel);
        IReadOnlyList<SceneObject> roots = SceneFile.LoadFromString(host, saved, "car.json");
        // Compares the whole text first, which also catches differences in fields that the checks
        // below do not look at.
        Assert.Equal(saved, SceneFile.SaveToString(host.scenes.activeScene));

        Assert.Equal(["Car", "Horn"], roots.Select(o => o.name));
        SceneObject loaded = roots[0];
        Assert.Equal("Player", loaded.tag);
        Assert.Equal(car.transform.localRotation, loaded.transform.localRotation);
        Assert.Equal(car.transform.localPosition, loaded.transform.localPosition);
        SceneObject wheel = loaded.transform.GetChild(0).sceneObject;
        Assert.Equal(("Wheel č+<>", false, new Vector3(1, 2, 1)), (wheel.name, wheel.activeSelf, wheel.transform.localScale));
        Assert.False(roots[1].GetComponent<Receiver>()!.enabled);

        var e = loaded.GetComponent<Everything>()!;
        var original = car.GetComponent<Everything>()!;
        // Floats are compared without a tolerance, so the text must hold enough digits to give
        // back the same bits.
        Assert.Equal((original.count, original.speed, original.precise, original.big, original.small, original.optional, original.far),
            (e.count, e.speed, e.precise, e.big, e.small, e.optional, e.far));
        Assert.Equal((original.flag, original.title, original.mood), (e.flag, e.title, e.mood));
        Assert.Equal((original.v2, original.v3, original.v4, original.q, original.color), (e.v2, e.v3, e.v4, e.q, e.color));
        Assert.Equal(original.curve.keys, e.curve.keys);
        Assert.Equal(original.curve.Evaluate(0.3f), e.curve.Evaluate(0.3f));
        Assert.Equal(original.list, e.list);
        Assert.Equal(original.array, e.array);
        Assert.Equal(original.points, e.points);
        Assert.Equal(original.spring, e.spring);
        // Settings is a class without value equality, so its members are compared one at a time.
        // Spring is a struct and could be compared whole above.
        Assert.Equal(("tuned", 1f), (e.settings.label, e.settings.spring.k));
        Assert.Equal([4, 5], e.settings.counts);
        Assert.Equal(["plain", "second"], e.settingsList.Select(s => s.label));

        // References point into the loaded scene, the asset is the registered one, [NotSaved] keeps its default.
        SceneObject horn = roots[1];
        Assert.Same(horn, e.target);
        Assert.Same(wheel.transform, e.follow);
        Assert.Same(e, e.buddy);
        Assert.Same(e, e.part);
        Assert.Same(horn.GetComponent<Receiver>(), e.anyComponent);
        // This test registers only the mesh in the new host, so finding TireSmoke in resources
        // shows that the load put the template there.
        Assert.Equal([wheel, horn, loaded, host.resources.Get("TireSmoke")], e.others);
        Assert.Same(Wheel, e.mesh);
        Assert.Equal((7, 4.5f, 0), (e.secret, e.gain, e.unmarked));

        var receiver = horn.GetComponent<Receiver>()!;
        // Invoking the events shows that the bindings work and were not merely stored. onPing runs
        // its three in order, with "aim Car" naming the loaded car, and then onValue hands 42 to
        // Take.
        e.onPing.Invoke();
        e.onValue.Invoke(42);
        Assert.Equal(["ping", "beep", "aim Car", "int 42"], receiver.heard);
    }

    [Fact]
    public void Load_AppliesSavedFieldsOverConstructorDefaults_BeforeTheCreationStep()
    {
        using var host = TestHosts.Headless();
        const string text = """
            {"objects": [{"id": 1, "name": "A", "components": [
                {"type": "Engine.Tests.SceneFiles.Everything, Engine.Tests", "fields": {"count": 9}}]}]}
            """;
        var e = SceneFile.LoadFromString(host, text)[0].GetComponent<Everything>()!;
        // OnCreate joins title and count. The file gives count 9 and leaves title at its default;
        // had the step run before the fields were applied, the result would end in /3.
        Assert.Equal("default title/9", e.seenAtCreate);
        Assert.Equal((1.5f, Color.white), (e.speed, e.color));
        Assert.Equal(2, e.curve.keys.Count);

        // Saving writes only what differs from a fresh component, so changed defaults reach saved scenes.
        string saved = SceneFile.SaveToString([e.sceneObject]);
        Assert.Contains("\"count\": 9", saved);
        Assert.DoesNotContain("speed", saved);
        // Also covers seenAtCreate, whose value now contains the word "title" and would show up
        // here if the field were saved.
        Assert.DoesNotContain("title", saved);
    }

    /// <summary>
    /// Pins the exact text, so any change of layout, order or omitted defaults fails here. Fields
    /// follow their declaration and not the order of assignment: mood is set after mesh but written
    /// second. Light is written although only car is passed in, and its Receiver has no "fields"
    /// because nothing differs from a fresh one. The follow transform is written as its object
    /// alone, while a component also needs its number.
    /// </summary>
    [Fact]
    public void Save_WritesTheDocumentedShape()
    {
        using var host = TestHosts.Headless();
        host.assets.Register("wheel-mesh", Wheel);
        var car = new SceneObject(host, "Car");
        car.transform.localPosition = new Vector3(0, 0.5f, 2);
        var e = car.AddComponent<Everything>();
        var light = new SceneObject(host, "Light") { tag = "Lamp" };
        light.transform.SetParent(car.transform, false);
        light.SetActive(false);
        var receiver = light.AddComponent<Receiver>();
        e.count = 4;
        e.follow = light.transform;
        e.anyComponent = receiver;
        e.mesh = Wheel;
        e.mood = Mood.Angry;
        e.onValue.bindings.Add(new EventBinding(receiver, nameof(Receiver.Take), EventArgumentMode.Constant, 5));

        Assert.Equal("""
            {
              "objects": [
                {
                  "id": 1,
                  "name": "Car",
                  "position": [0, 0.5, 2],
                  "components": [
                    {
                      "type": "Engine.Tests.SceneFiles.Everything, Engine.Tests",
                      "fields": {
                        "count": 4,
                        "mood": "Angry",
                        "follow": {"$object": 2},
                        "anyComponent": {"$object": 2, "$component": 0},
                        "mesh": {"$asset": "wheel-mesh"},
                        "onValue": [
                          {
                            "target": {"$object": 2, "$component": 0},
                            "method": "Take",
                            "mode": "Constant",
                            "constant": 5
                          }
                        ]
                      }
                    }
                  ]
                },
                {
                  "id": 2,
                  "name": "Light",
                  "tag": "Lamp",
                  "active": false,
                  "parent": 1,
                  "components": [
                    {
                      "type": "Engine.Tests.SceneFiles.Receiver, Engine.Tests"
                    }
                  ]
                }
              ]
            }

            """.Replace("\r\n", "\n"), SceneFile.SaveToString([car]));
    }

    [Fact]
    public void SaveToFile_AndLoadFromFile_RoundTrip()
    {
        using var first = TestHosts.Headless();
        BuildScene(first);
        string path = Path.Combine(Path.GetTempPath(), $"scene-{Guid.NewGuid():N}.json");
        try
        {
            SceneFile.Save(first.scenes.activeScene, path);
            using var host = TestHosts.Headless();
            // Without this, the load would fail with an unknown asset, since the file holds only
            // the mesh's registered name.
            host.assets.Register("wheel-mesh", Wheel);
            SceneFile.Load(host, path);
            Assert.Equal(File.ReadAllText(path), SceneFile.SaveToString(host.scenes.activeScene));
        }
        finally { File.Delete(path); }
    }
}
