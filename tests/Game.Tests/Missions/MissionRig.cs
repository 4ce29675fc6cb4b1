/*
 * Builds the small mission world that the marker and mission tests run in. The constructor makes
 * the missions and the HUD, wires both managers on a switched-off holder, lets the caller change
 * things through beforeStart, and only then switches the holder on and runs one frame. A test then
 * places the car with CarAt, CarInto or CarAway, moves time on with Step or Seconds, and reads the
 * missions, markers and collected warnings. The host belongs to the car rig, so disposing that
 * ends it all.
 */
using System.Numerics;
using CityDrive.Engine;
using CityDrive.Engine.Physics;
using CityDrive.Engine.Rendering;
using CityDrive.Engine.UI;
using CityDrive.Game;
using CityDrive.Testing.Rigs;

namespace Game.Tests.Missions;

/// <summary>
/// A package car (moved by hand, kinematic) and missions along the z axis: mission m has its start point at
/// x = 40·m, z = 20, a guide arrow at z = 40 and its destination at z = 60; the manager and marker manager sit on
/// one object with a camera at the origin looking along +z and an 800 × 600 HUD.
/// </summary>
public sealed class MissionRig : IDisposable
{
    /// <summary>
    /// Simulated seconds per frame, so 50 frames make one second.
    /// </summary>
    public const float Frame = 0.02f;
    public readonly PackageCarRig cars = new();
    public GameHost host => cars.host;
    public readonly List<PickUpMission> missions = new();
    public readonly MissionManager manager;
    public readonly CheckpointMarkerManager markers;
    public readonly Camera cam;
    public readonly List<string> warnings = new();

    /// <summary>
    /// beforeStart sees the rig with its fields set but the managers not yet running, the moment to
    /// spoil or change the missions.
    /// </summary>
    public MissionRig(int count = 1, Action<MissionRig>? beforeStart = null)
    {
        // Without forces or gravity the car stays exactly where a test puts it, so time spent
        // inside a trigger depends only on the steps run.
        cars.body.isKinematic = true;
        cars.body.useGravity = false;
        // Subscribed before the missions are made, so warnings logged while they are set up are
        // collected too.
        host.log.lineWritten += (level, line) => { if (level == LogLevel.Warning) warnings.Add(line); };
        for (int m = 0; m < count; m++) missions.Add(Mission($"Mission {m}", new Vector3(40f * m, 0f, 0f)));

        var camObject = new SceneObject(host, "Camera");
        cam = camObject.AddComponent<Camera>();
        Canvas hud = UiFactory.CreateCanvas(host, "HUD");
        var holder = new SceneObject(host, "Missions");
        // Off while the fields below are filled in; otherwise the managers could start with no
        // missions, camera or HUD parts.
        holder.SetActive(false);
        manager = holder.AddComponent<MissionManager>();
        // A copy: adding to the rig's list later doesn't change the manager's array.
        manager.missions = [.. missions];
        markers = holder.AddComponent<CheckpointMarkerManager>();
        markers.cam = cam;
        markers.bar = UiFactory.CreateElement(hud.transform, "Bar", new Vector2(0.5f, 0.5f), new Vector2(10, 10)).sceneObject;
        var template = UiFactory.CreateText(markers.bar.transform, "Purple", new Vector2(0.5f, 0.5f), new Vector2(60, 20), Vector2.Zero, "");
        template.sceneObject.SetActive(false);
        markers.purpleMarkerTemplate = template.sceneObject;
        markers.distanceText = UiFactory.CreateText(hud.transform, "Marker", new Vector2(0.5f, 0.5f), new Vector2(60, 20), Vector2.Zero, "");
        // The marker is the very object that holds the distance text, so hiding one hides the
        // other.
        markers.marker = markers.distanceText.sceneObject;
        markers.strelicaLevo = UiFactory.CreateElement(hud.transform, "Left", new Vector2(0, 0.5f), new Vector2(10, 10)).sceneObject;
        markers.strelicaDesno = UiFactory.CreateElement(hud.transform, "Right", new Vector2(1, 0.5f), new Vector2(10, 10)).sceneObject;
        beforeStart?.Invoke(this);
        holder.SetActive(true);
        Step();
    }

    PickUpMission Mission(string name, Vector3 at)
    {
        var root = new SceneObject(host, name);
        root.transform.position = at;
        var mission = root.AddComponent<PickUpMission>();
        // The order matters: PointOf finds the start, arrow and end by index 0, 1 and 2.
        mission.objektiMisije.Add(Point(root, "Start", 20f, MissionObject.ObjectType.StartObject));
        mission.objektiMisije.Add(Point(root, "Arrow", 40f, MissionObject.ObjectType.Strelica));
        mission.objektiMisije.Add(Point(root, "End", 60f, MissionObject.ObjectType.EndObject));
        // Stands at the destination but has no collider or MissionObject; it is what the markers
        // target, not what the car triggers.
        var drop = new SceneObject(host, "Drop");
        drop.transform.SetParent(root.transform, false);
        drop.transform.localPosition = new Vector3(0, 0, 60f);
        mission.endChick = drop;
        return mission;
    }

    static MissionObject Point(SceneObject mission, string name, float z, MissionObject.ObjectType type)
    {
        var o = new SceneObject(mission.host, name);
        o.transform.SetParent(mission.transform, false);
        o.transform.localPosition = new Vector3(0, 1f, z);
        var box = o.AddComponent<BoxCollider>();
        box.isTrigger = true;
        // Reaches 2.5 to each side, so the start covers z 17.5 to 22.5 and the arrow 37.5 to 42.5:
        // the car's position is never in two at once. At y = 1 and 3 high it spans -0.5 to 2.5,
        // which takes in the car's 0.2.
        box.size = new Vector3(5f, 3f, 5f);
        var point = o.AddComponent<MissionObject>();
        point.objectType = type;
        return point;
    }

    /// <summary>Puts the car at a world point (off the roads: far to the side).</summary>
    public void CarAt(Vector3 p) => cars.car.transform.position = p;

    /// <summary>
    /// z counts from the mission's own root: CarInto(1, 20) puts the car at (40, 0.2, 20).
    /// </summary>
    public void CarInto(int mission, float z) => CarAt(missions[mission].transform.position + new Vector3(0, 0.2f, z));

    public void CarAway() => CarAt(new Vector3(-200f, 0.2f, -200f));

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) host.Step(Frame);
    }

    /// <summary>
    /// Rounded, since a float division may land just under a whole number and a plain cast would
    /// then lose a frame; 2.1 s gives 105 frames.
    /// </summary>
    public void Seconds(float s) => Step((int)MathF.Round(s / Frame));

    public static bool On(MissionObject p) => p.sceneObject.activeSelf;
    public MissionObject PointOf(int mission, int k) => missions[mission].objektiMisije[k];

    public void Dispose() => cars.Dispose();
}
