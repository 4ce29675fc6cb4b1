using System.Numerics;
using CityDrive.Content.Hud;
using CityDrive.Content.Looks;
using CityDrive.Engine;
using CityDrive.Engine.Rendering;
using CityDrive.Engine.UI;
using CityDrive.Engine.SceneFiles;
using CityDrive.Game;

namespace CityDrive.Content.Missions;

/// <summary>
/// The missions' part of the driving HUD: the mission line along the top, the purple marker template and its bar,
/// the gold destination marker with its distance, and the two edge arrows. All sit at the canvas centre, so the
/// marker manager's band (canvas units of the HUD's 800 × 600 layout) is measured from there. The markers lie
/// behind every other part of the HUD, just over the swipe panel: a marker passing a button never hides it.
/// </summary>
public static class MissionHud
{
    static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>The line that says what missions are, then what the running one asks and how long the last took.</summary>
    public static Text Line(Canvas hud)
    {
        // Along the top edge, between the front end's corners: lower down it ran across the car in every view.
        var shade = UiFactory.CreateImage(hud.transform, "Mission Line", new Vector2(0.5f, 1f), new Vector2(390, 22), new Vector2(0, -12), new Color(0f, 0f, 0f, 0.45f));
        Text line = UiFactory.CreateText(shade.transform, "Mission Text", Centre, new Vector2(386, 20), Vector2.Zero,
            "Pick-ups: stop 2 s in a purple light", 13);
        // A read-out across the car in the start view: a tap on it is a tap on the car behind.
        shade.raycastTarget = line.raycastTarget = false;
        return line;
    }

    public static void Markers(CheckpointMarkerManager markers, Canvas hud, Camera cam)
    {
        Transform root = hud.transform;
        var assets = hud.host.assets;
        markers.cam = cam;
        markers.bar = UiFactory.CreateElement(root, "Mission Marker Bar", Centre, new Vector2(10, 10)).sceneObject;

        Image purple = Badge(markers.bar.transform, "Purple Marker", MissionLooks.Purple, 22, assets);
        purple.sceneObject.SetActive(false);
        markers.purpleMarkerTemplate = purple.sceneObject;

        Image gold = Badge(root, "Mission Marker", MissionLooks.Gold, 30, assets);
        markers.marker = gold.sceneObject;
        markers.distanceText = gold.GetComponentInChildren<Text>(true);

        markers.strelicaLevo = Edge(root, "Mission Edge Left", new Vector2(0f, 0.5f), new Vector2(30, 0), "<");
        markers.strelicaDesno = Edge(root, "Mission Edge Right", new Vector2(1f, 0.5f), new Vector2(-30, 0), ">");

        int under = (root.Find(DrivingControls.TouchPanelName)?.GetSiblingIndex() ?? -1) + 1;
        foreach (SceneObject part in new[] { markers.bar, gold.sceneObject, markers.strelicaLevo, markers.strelicaDesno })
            part.transform.SetSiblingIndex(under++);
    }

    /// <summary>A round marker with its distance text under it.</summary>
    static Image Badge(Transform parent, string name, Color tint, float size, AssetRegistry assets)
    {
        Image disc = UiFactory.CreateImage(parent, name, Centre, new Vector2(size, size), Vector2.Zero, new Color(tint.r, tint.g, tint.b, 0.92f));
        disc.texture = assets.Get<Texture>(UiShapes.Disc);
        Image ring = UiFactory.CreateImage(disc.transform, "Ring", Centre, new Vector2(size + 6, size + 6), Vector2.Zero, new Color(1f, 1f, 1f, 0.9f));
        ring.texture = assets.Get<Texture>(UiShapes.Ring);
        var shade = UiFactory.CreateImage(disc.transform, "Distance Shade", Centre, new Vector2(70, 20), new Vector2(0, -(size / 2 + 14)), new Color(0f, 0f, 0f, 0.5f));
        UiFactory.CreateText(shade.transform, "Distance", Centre, new Vector2(70, 20), Vector2.Zero, "", 15);
        return disc;
    }

    static SceneObject Edge(Transform root, string name, Vector2 anchor, Vector2 at, string arrow)
    {
        Text t = UiFactory.CreateText(root, name, anchor, new Vector2(40, 60), at, arrow, 44);
        t.color = MissionLooks.Gold;
        return t.sceneObject;
    }
}
