using System.Globalization;
using System.Numerics;
using CityDrive.Engine;
using CityDrive.Engine.Rendering;
using CityDrive.Engine.UI;

namespace CityDrive.Game;

/// <summary>
/// Screen markers over the missions: a purple marker with its distance over the start point of every offered
/// mission and, while one runs, a marker with its distance over its destination. On the mission manager's object.
/// </summary>
public class CheckpointMarkerManager : Behaviour
{
    /// <summary>HUD element the purple markers are created under; their positions are relative to it.</summary>
    public SceneObject? bar;

    /// <summary>The destination marker of the running mission.</summary>
    public SceneObject? marker;

    /// <summary>Copied once per mission into a purple marker; holds a UI text in itself or a child.</summary>
    public SceneObject? purpleMarkerTemplate;

    /// <summary>Purple marker i belongs to mission i; filled when the component starts.</summary>
    public List<SceneObject> purpleMarkers = new();

    public List<Text?> purpleMarkersTexts = new();

    /// <summary>The left edge arrow ("strelica levo"): kept hidden.</summary>
    public SceneObject? strelicaLevo;

    /// <summary>The right edge arrow ("strelica desno"): kept hidden.</summary>
    public SceneObject? strelicaDesno;

    public Text? distanceText;

    /// <summary>The running mission's destination (set by the mission manager; cleared when a mission finishes).</summary>
    public SceneObject? target;

    /// <summary>The camera markers are projected with and distances measured from.</summary>
    public Camera? cam;

    public MissionManager? missionManager;

    public bool isMarkersOff;

    /// <summary>The band a marker must stay inside, in the canvas units of an 800 × 600 layout.</summary>
    public const float EdgeX = 380f, BandBottom = -330f, BandTop = 25f;
    static readonly Vector2 ReferenceLayout = new(800f, 600f);

    protected override void OnStart()
    {
        isMarkersOff = false;
        missionManager = GetComponent<MissionManager>();
        Switch(marker, false);
        Switch(strelicaDesno, false);
        Switch(strelicaLevo, false);
        if (purpleMarkers.Count > 0 || purpleMarkersTexts.Count > 0)
        {
            // Markers left in the scene data would shift marker i away from mission i.
            host.log.Warning($"CheckpointMarkerManager on '{name}': purple markers in the scene data are dropped; they are made per mission.");
            purpleMarkers.Clear();
            purpleMarkersTexts.Clear();
        }
        if (missionManager == null)
        {
            host.log.Warning($"CheckpointMarkerManager on '{name}' has no MissionManager on its object: it shows no missions.");
            return;
        }
        if (purpleMarkerTemplate == null || bar == null)
            host.log.Warning($"CheckpointMarkerManager on '{name}' lacks its purple marker template or bar: offered missions get no markers.");
        foreach (PickUpMission? mission in missionManager.missions)
        {
            if (mission != null)
            {
                mission.missionFinishedEvent.AddListener(MissionFinished);
                mission.missionStartedEvent.AddListener(MissionStarted);
            }
            if (purpleMarkerTemplate == null || bar == null) continue;
            SceneObject copy = SceneObject.Copy(purpleMarkerTemplate, bar.transform);
            copy.transform.localPosition = purpleMarkerTemplate.transform.localPosition;
            copy.transform.localRotation = purpleMarkerTemplate.transform.localRotation;
            copy.transform.localScale = purpleMarkerTemplate.transform.localScale;
            purpleMarkers.Add(copy);
            purpleMarkersTexts.Add(copy.GetComponentInChildren<Text>(true));
        }
    }

    protected override void OnFrame()
    {
        Camera? view = View();
        if (view == null) return;
        if (target == null || target.isDestroyed)
        {
            isMarkersOff = false;
            PickUpMission[] missions = missionManager?.missions ?? [];
            for (int i = 0; i < purpleMarkers.Count; i++)
            {
                SceneObject purple = purpleMarkers[i];
                MissionObject? first = i < missions.Length ? FirstPoint(missions[i]) : null;
                if (first == null)
                {
                    purple.SetActive(false);
                    continue;
                }
                purple.SetActive(true);
                Vector3 at = first.transform.position;
                Place(purple, at);
                if (purpleMarkersTexts[i] is { } text) text.text = DistanceText(view.transform.position, at);
            }
            return;
        }
        if (!isMarkersOff) SwitchPurple(false);
        Switch(marker, true);
        Switch(strelicaLevo, false);
        Switch(strelicaDesno, false);
        Vector3 goal = target.transform.position;
        if (marker != null) Place(marker, goal);
        if (distanceText != null) distanceText.text = DistanceText(view.transform.position, goal);
    }

    /// <summary>The point a purple marker shows: the mission's first point while the mission and its first child are on.</summary>
    static MissionObject? FirstPoint(PickUpMission? mission)
    {
        if (mission == null || mission.isDestroyed || !mission.sceneObject.activeInHierarchy) return null;
        Transform t = mission.transform;
        if (t.childCount == 0 || !t.GetChild(0).sceneObject.activeSelf) return null;
        return mission.objektiMisije.Count > 0 && mission.objektiMisije[0] is { isDestroyed: false } p ? p : null;
    }

    /// <summary>
    /// Puts a marker over a world point: inside the band while the point is in front of the camera; at or behind the
    /// camera plane it goes to the far edge. At an edge the marker is switched off.
    /// </summary>
    public void Place(SceneObject m, Vector3 world)
    {
        if (View() is not { } view) return;
        m.transform.position = view.WorldToScreen(world);
        Vector3 local = m.transform.localPosition;
        Vector2 k = LayoutScale(m);
        float edge = EdgeX * k.X;
        if (local.Z > 0)
        {
            local.X = Math.Clamp(local.X, -edge, edge);
            local.Y = Math.Clamp(local.Y, BandBottom * k.Y, BandTop * k.Y);
        }
        else
        {
            local.X = local.X < 0 ? edge : -edge;
            local.Y = 0;
        }
        m.transform.localPosition = local;
        if (local.X <= -edge || local.X >= edge) m.SetActive(false);
    }

    /// <summary>
    /// The scene's camera while it draws; when it has handed the view to another (a package car's follow camera),
    /// the camera that draws now, so the markers sit over what the player sees.
    /// </summary>
    Camera? View()
    {
        if (cam is { isDestroyed: false, isRunning: true }) return cam;
        return Camera.Main(host) ?? (cam is { isDestroyed: false } ? cam : null);
    }

    /// <summary>The band's units follow the HUD's layout: a canvas made for another size scales them.</summary>
    static Vector2 LayoutScale(SceneObject m)
    {
        Canvas? canvas = m.GetComponentInParent<Canvas>();
        return canvas == null ? Vector2.One : canvas.designResolution / ReferenceLayout;
    }

    /// <summary>The distance read-out: |trunc(d) − 5| whole metres, "120m" for 125.9 m.</summary>
    public static string DistanceText(Vector3 from, Vector3 to)
    {
        double d = Vector3.Distance(from, to);
        if (!double.IsFinite(d)) return "";
        float n = (float)Math.Abs(Math.Truncate(d) - 5);
        return n.ToString("0", CultureInfo.InvariantCulture) + "m";
    }

    public void MissionStarted()
    {
        isMarkersOff = true;
        SwitchPurple(false);
    }

    public void MissionFinished()
    {
        target = null;
        Switch(marker, false);
        SwitchPurple(true);
        Switch(strelicaLevo, false);
        Switch(strelicaDesno, false);
    }

    void SwitchPurple(bool on)
    {
        foreach (SceneObject m in purpleMarkers) Switch(m, on);
    }

    static void Switch(SceneObject? o, bool on)
    {
        if (o is { isDestroyed: false }) o.SetActive(on);
    }
}
