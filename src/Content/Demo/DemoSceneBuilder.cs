/*
 * Builds the whole demo scene in code on the given host, with one call to Build. Box and Static
 * turn a mesh, a place and a material into a scene object; Static also adds the collider, while
 * Box leaves that to its caller. The car is made before the beacon, smoke and hum, because these
 * are parented to it and move with it. The HUD comes last, and its DemoHud component receives the
 * button and slider events and turns the dial.
 */
using System.Numerics;
using CityDrive.Engine;
using CityDrive.Engine.Audio;
using CityDrive.Engine.Physics;
using CityDrive.Engine.Rendering;
using CityDrive.Engine.UI;
using EngineColor = CityDrive.Engine.Color;

namespace CityDrive.Content.Demo;

/// <summary>
/// A small scene that shows the backend working: ground, static boxes, a falling body, a car-like box driving a
/// circle with a lit lamp and smoke, a street lamp, and a HUD with a text, a click-counting button, a slider
/// and a filling dial.
/// </summary>
public static class DemoSceneBuilder
{
    public const string SceneName = "demo";

    public static void Build(GameHost host)
    {
        var sun = new SceneObject(host, "Sun").AddComponent<Light>();
        sun.shadows = LightShadows.Hard;
        sun.intensity = 0.9f;
        sun.color = new EngineColor(1f, 0.96f, 0.88f);
        sun.transform.eulerAngles = new Vector3(50, -35, 0);

        var cameraObject = new SceneObject(host, "Main Camera") { tag = Tags.MainCamera };
        cameraObject.AddComponent<Camera>();
        cameraObject.AddComponent<AudioListener>();
        cameraObject.transform.position = new Vector3(0, 7, -18);
        cameraObject.transform.LookAt(new Vector3(0, 1, 0), Vector3.UnitY);

        // The plane lies at height 0, and its collider is 0.2 thick with its centre at -0.1, so
        // the collider's top is level with the visible ground.
        Static(host, "Ground", Primitives.Plane(80, 80, 8), new Vector3(0, 0, 0), new EngineColor(0.42f, 0.5f, 0.38f), new Vector3(80, 0.2f, 80), new Vector3(0, -0.1f, 0));
        var palette = new[] { new EngineColor(0.8f, 0.45f, 0.35f), new EngineColor(0.55f, 0.6f, 0.7f), new EngineColor(0.85f, 0.8f, 0.6f), new EngineColor(0.5f, 0.5f, 0.55f) };
        // Four materials are shared by the buildings in turn, instead of one material for each.
        var materials = palette.Select((c, i) => new Material($"Building {i}") { color = c }).ToArray();
        int n = 0;
        for (int x = -3; x <= 3; x++)
            for (int z = 1; z <= 3; z++)
            {
                // Leaves out the middle of the two nearer rows, so 15 of the 21 places are filled.
                // The car's circle reaches z = 6, and a building at x = 0, z = 7 would cover 5.5
                // to 8.5 and stand in its way.
                if (Math.Abs(x) < 2 && z < 3) continue;
                // The sum is taken before the mask, which keeps 0 to 7 even for negative sums, so
                // heights run from 2 to 9. For x = -3, z = 1 the sum is -18, masked to 6, and the
                // height is 8.
                float h = 2 + (x * 7 + z * 3 & 7);
                // Raised by half its height so that it stands on the ground. The name reads n
                // before the material argument increments it.
                var box = Box(host, $"Building {n}", new Vector3(3, h, 3), new Vector3(x * 5.5f, h / 2, z * 7), materials[n++ % materials.Length]);
                box.isStatic = true;
                box.sceneObject.AddComponent<BoxCollider>().size = new Vector3(3, h, 3);
            }

        var body = Box(host, "Falling Box", Vector3.One, new Vector3(-2, 6, -4), new Material("Crate") { color = new EngineColor(0.9f, 0.6f, 0.2f) });
        body.sceneObject.AddComponent<BoxCollider>();
        body.sceneObject.AddComponent<RigidBody>().mass = 20;
        body.transform.eulerAngles = new Vector3(20, 30, 10);

        var car = Box(host, "Car", new Vector3(1.8f, 1.2f, 4f), new Vector3(0, 0.6f, -8), new Material("Car Paint") { color = new EngineColor(0.8f, 0.1f, 0.1f) });
        // The centre's height is half the car's, which keeps its underside on the ground. The
        // mover overwrites the position each frame, so the place given above holds only until its
        // first one.
        car.sceneObject.AddComponent<DemoMover>().center = new Vector3(0, 0.6f, -2);
        var beacon = Box(host, "Beacon", new Vector3(0.5f, 0.3f, 0.5f), Vector3.Zero, new Material("Beacon Lit") { color = EngineColor.blue, emissionColor = new EngineColor(0.2f, 0.4f, 1f) });
        beacon.transform.SetParent(car.transform, false);
        // Measured from the car's middle: 0.6 up to the roof plus half the beacon's height of 0.3,
        // so it rests on the roof.
        beacon.transform.localPosition = new Vector3(0, 0.75f, 0);
        var smoke = new SceneObject(host, "Exhaust").AddComponent<ParticleSystem>();
        smoke.transform.SetParent(car.transform, false);
        smoke.transform.localPosition = new Vector3(0.5f, -0.3f, -2.1f);
        smoke.startColor = new EngineColor(0.8f, 0.8f, 0.8f, 0.6f);
        smoke.rateOverTime = 25;
        smoke.gravity = -0.5f;

        var post = Box(host, "Lamp Post", new Vector3(0.2f, 4, 0.2f), new Vector3(4, 2, -4), new Material("Steel") { color = new EngineColor(0.3f, 0.3f, 0.32f) });
        post.isStatic = true;
        var bulb = new SceneObject(host, "Lamp");
        bulb.transform.position = new Vector3(4, 4.2f, -4);
        var bulbRenderer = bulb.AddComponent<MeshRenderer>();
        bulbRenderer.mesh = Primitives.Sphere(0.35f);
        bulbRenderer.assignedMaterial = new Material("Lamp Lit") { color = new EngineColor(1f, 0.9f, 0.6f), emissionColor = new EngineColor(1f, 0.85f, 0.5f) };
        // The point light sits at the sphere's centre, so the sphere must not count as something
        // that blocks it.
        bulbRenderer.castShadows = false;
        var lamp = bulb.AddComponent<Light>();
        lamp.type = LightType.Point;
        lamp.color = new EngineColor(1f, 0.8f, 0.5f);
        lamp.intensity = 1.5f;
        lamp.range = 9;

        var hum = new SceneObject(host, "Hum").AddComponent<AudioSource>();
        hum.transform.SetParent(car.transform, false);
        // The generator is assigned before Play, so the source has something to play when it
        // starts.
        hum.generator = new DemoHum();
        hum.spatialBlend = 1;
        hum.minDistance = 4;
        hum.reverbPreset = ReverbPreset.City;
        hum.volume = 0.3f;
        hum.Play();

        BuildHud(host);
    }

    static void BuildHud(GameHost host)
    {
        var canvas = UiFactory.CreateCanvas(host, "HUD");
        var root = canvas.transform;
        var hud = canvas.sceneObject.AddComponent<DemoHud>();
        UiFactory.CreateText(root, "Title", new(0, 1), new(420, 40), new(16, -12), "CityDrive - backend demo", 26, TextPlacement.TopLeft)
            .color = EngineColor.white;
        var button = UiFactory.CreateButton(root, "Click Button", new(0, 0), new(180, 50), new(16, 16), "Click me");
        // DemoHud rewrites this label only on a click, so the starting text has to match its count
        // of 0.
        hud.clicksText = UiFactory.CreateText(root, "Clicks", new(0, 0), new(180, 30), new(206, 26), "Clicks: 0", 20, TextPlacement.Left);
        button.onClick.AddListener(hud.Click);
        var slider = UiFactory.CreateSlider(root, "Scale Slider", new(1, 0), new(220, 30), new(-16, 24), 0.5f, 1f, 1f);
        // The label likewise changes only when the slider does, so its first text must agree with
        // the slider's starting value of 1.
        hud.scaleText = UiFactory.CreateText(root, "Scale", new(1, 0), new(220, 24), new(-16, 56), "Render scale 1.00", 18, TextPlacement.Right);
        slider.onValueChanged.AddListener(hud.SetRenderScale);
        var dial = UiFactory.CreateImage(root, "Dial", new(1, 1), new(90, 90), new(-16, -16), new EngineColor(1f, 0.75f, 0.1f, 0.9f));
        // DemoHud swings the fill amount between 0 and 1, which needs a filled image to show as a
        // turning dial.
        dial.type = ImageType.Filled;
        dial.fillMethod = FillMethod.Radial360;
        hud.dial = dial;
    }

    /// <summary>
    /// Adds no collider; the renderer is returned so that callers can add components, parent the
    /// object or mark it static.
    /// </summary>
    static MeshRenderer Box(GameHost host, string name, Vector3 size, Vector3 position, Material material)
    {
        var o = new SceneObject(host, name);
        o.transform.position = position;
        var r = o.AddComponent<MeshRenderer>();
        r.mesh = Primitives.Box(size);
        r.assignedMaterial = material;
        return r;
    }

    static void Static(GameHost host, string name, Mesh mesh, Vector3 position, EngineColor color, Vector3 colliderSize, Vector3 colliderCenter)
    {
        var o = new SceneObject(host, name);
        o.transform.position = position;
        var r = o.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.assignedMaterial = new Material(name) { color = color };
        r.isStatic = true;
        r.castShadows = false;
        var c = o.AddComponent<BoxCollider>();
        c.size = colliderSize;
        c.center = colliderCenter;
    }
}
