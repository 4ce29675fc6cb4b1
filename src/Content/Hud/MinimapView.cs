using System.Numerics;
using CityDrive.Content.Looks;
using CityDrive.Engine;
using CityDrive.Engine.Rendering;
using CityDrive.Engine.UI;
using CityDrive.Game;

namespace CityDrive.Content.Hud;

/// <summary>
/// The minimap's place on the driving HUD: the left column between the front end's connection notice (top left)
/// and the Repair and Tilt buttons at the middle of the left edge. The element stretches with the window's height;
/// the <see cref="Minimap"/> on it draws the largest square that fits at its bottom, and the guide arrow beside it.
/// </summary>
public static class MinimapView
{
    /// <summary>Canvas units: below the notice's strip (it ends 110 below the top), above the Repair button (22 above the middle).</summary>
    const float left = 12, top = 118, aboveMiddle = 30;

    static readonly Vector2 Size = new(columnRight - left, 0);

    /// <summary>Where the minimap's column (map and guide arrow) ends on the right, in canvas units from the left edge.</summary>
    public const float columnRight = left + 170 + 8 + 46;

    public static Minimap Build(Transform hud)
    {
        UiBox room = UiFactory.CreateElement(hud, "Minimap", new Vector2(0, 0.5f), Vector2.Zero);
        room.spanMin = new Vector2(0, 0.5f);
        room.spanMax = new Vector2(0, 1f);
        room.placePoint = new Vector2(0, 1f);
        room.sizeBeyondSpan = new Vector2(Size.X, -(top + aboveMiddle));
        room.placeOffset = new Vector2(left, -top);
        var minimap = room.sceneObject.AddComponent<Minimap>();

        // The map's square, in map units, scaled by the minimap to the room there is.
        Image ground = UiFactory.CreateImage(room.transform, "Map", Vector2.Zero, new Vector2(Minimap.MapUnits, Minimap.MapUnits), Vector2.Zero, new Color(0.08f, 0.1f, 0.13f, 0.72f));
        ground.raycastTarget = false;
        minimap.map = ground.box;
        minimap.pointerTexture = hud.host.assets.Get<Texture>(ControlIcons.Pointer);
        minimap.dotTexture = hud.host.assets.Get<Texture>(ControlIcons.Badge);
        return minimap;
    }

    /// <summary>The front end's screenshot notice (top centre) and ads menu (opening from the right) reach the left column in a narrow window.</summary>
    public static void KeepClear(Canvas hud)
    {
        var minimap = hud.GetComponentInChildren<Minimap>(includeInactive: true)!;
        minimap.keepClear = [.. new[] { "Screenshot Saved", "Ads Menu" }.Select(n => hud.transform.Find(n)!.sceneObject.GetComponent<UiBox>()!)];
    }
}
