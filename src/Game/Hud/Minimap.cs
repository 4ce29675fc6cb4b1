using System.Numerics;
using CityDrive.Engine;
using CityDrive.Engine.Rendering;
using CityDrive.Engine.UI;

namespace CityDrive.Game;

/// <summary>
/// The HUD's map of the city, north up: the roads of the scene's <see cref="RoadMap"/>, the offered missions (purple)
/// and the running one's destination (gold), the route to it (the <see cref="RouteGuide"/>'s) and the player's car
/// with its heading; beside its top the guide arrow turns to the way ahead along the route. The map fills the largest
/// square that fits the element this component sits on, so it keeps clear of the rest of the HUD at any window size.
/// The roads are drawn when the scene starts, from the road map itself; a scene without one shows no map.
/// </summary>
public sealed class Minimap : Behaviour
{
    /// <summary>The map's own units: the whole road map fits a square of this size, then scales to the room.</summary>
    public const float MapUnits = 100f;

    const float RoadWidth = 1.6f, RouteWidth = 2.2f, CarSize = 9f, MissionSize = 7f, ArrowSize = 46f, ArrowGap = 8f, MaxSide = 170f;

    static readonly Color Road = new(0.78f, 0.8f, 0.84f, 0.9f);
    static readonly Color RouteColour = new(0.2f, 0.85f, 1f, 1f), Offered = new(0.72f, 0.3f, 0.95f, 1f), Destination = new(1f, 0.78f, 0.15f, 1f);
    static readonly Color CarColour = new(1f, 1f, 1f, 1f), ArrowColour = new(0.2f, 0.85f, 1f, 0.95f);

    public RoadMap? roadMap;

    /// <summary>The drawn square (its children are in map units) and the arrow's and dots' pictures.</summary>
    public UiBox? map;
    public Texture? pointerTexture, dotTexture;

    /// <summary>Other HUD parts the map must keep clear of even while hidden: the map shrinks to end beside or above them.</summary>
    public List<UiBox> keepClear = new();

    [NotSaved] public RouteGuide? guide;
    [NotSaved] public Image? car, arrow;

    readonly List<Image> routePieces = new(), missionDots = new();
    Vector2 centre;
    float unitsPerMetre;
    UiBox? routeLayer, dotLayer;

    protected override void OnStart()
    {
        roadMap ??= host.FindComponent<RoadMap>();
        if (roadMap == null || roadMap.roads.Count == 0 || map == null)
        {
            sceneObject.SetActive(false);
            return;
        }
        var (min, max) = roadMap.Bounds();
        centre = (min + max) / 2;
        unitsPerMetre = MapUnits * 0.94f / MathF.Max(1f, MathF.Max(max.X - min.X, max.Y - min.Y));
        guide = new RouteGuide(roadMap.roads);

        UiBox roads = Layer("Roads");
        foreach (RoadLine r in roadMap.roads)
            for (int i = 0; i + 1 < r.centre.Length; i++)
                Piece(roads.transform, ToMap(r.centre[i]), ToMap(r.centre[i + 1]), RoadWidth, Road);
        routeLayer = Layer("Route");
        dotLayer = Layer("Missions");
        car = Marker(map.transform, "Car", CarSize, pointerTexture, CarColour);
        arrow = UiFactory.CreateImage(transform, "Guide Arrow", Vector2.Zero, new Vector2(ArrowSize, ArrowSize), Vector2.Zero, ArrowColour);
        arrow.texture = pointerTexture;
        arrow.raycastTarget = false;
        arrow.box!.placePoint = new Vector2(0.5f, 0.5f);
        Fit();
    }

    protected override void OnFrame()
    {
        if (guide == null || map == null || car == null || arrow == null) return;
        Fit();
        SceneObject? player = PlayerCar();
        car.sceneObject.SetActive(player != null);
        if (player == null) { arrow.sceneObject.SetActive(false); return; }

        Vector2 at = Flat(player.transform.position), heading = Flat(player.transform.forward);
        heading = heading.LengthSquared() < 1e-6f ? Vector2.UnitY : Vector2.Normalize(heading);
        car.box!.placeOffset = ToMap(at);
        car.transform.localRotation = Turn(heading);

        var (running, offered) = Missions();
        guide.Update(at, heading, running);
        ShowDots(offered, running);
        ShowRoute();

        Vector2? ahead = guide.Ahead();
        arrow.sceneObject.SetActive(ahead != null);
        if (ahead is { } a && Vector2.DistanceSquared(a, at) > 1e-4f)
            arrow.transform.localRotation = Turn(Vector2.Normalize(a - at)) * Quaternion.Inverse(Turn(heading));
    }

    /// <summary>The car the player drives: the car chooser's choice.</summary>
    SceneObject? PlayerCar()
    {
        var chooser = host.FindComponent<ChangeCar>();
        if (chooser == null || chooser.cars.Count == 0) return null;
        SceneObject? c = chooser.cars[Math.Clamp(chooser.selectedCar, 0, chooser.cars.Count - 1)];
        return c is { isDestroyed: false, activeInHierarchy: true } ? c : null;
    }

    /// <summary>The running mission's destination, and the start points of the missions on offer.</summary>
    (Vector2? running, List<Vector2> offered) Missions()
    {
        var offered = new List<Vector2>();
        Vector2? running = null;
        var manager = host.FindComponent<MissionManager>();
        if (manager == null) return (null, offered);
        foreach (PickUpMission m in manager.missions)
        {
            if (m == null || m.isDestroyed || !m.sceneObject.activeInHierarchy) continue;
            var points = m.objektiMisije.Where(p => p != null && !p.isDestroyed).ToList();
            if (m.isActive)
            {
                running ??= points.Where(p => p.objectType == MissionObject.ObjectType.EndObject)
                    .Select(p => (Vector2?)Flat(p.transform.position)).FirstOrDefault();
            }
            else
            {
                offered.AddRange(points.Where(p => p.objectType == MissionObject.ObjectType.StartObject && p.sceneObject.activeInHierarchy)
                    .Select(p => Flat(p.transform.position)));
            }
        }
        return (running, offered);
    }

    /// <summary>
    /// The map fills the largest square the element has room for (at most <see cref="MaxSide"/> units) at its
    /// bottom left, the guide arrow beside its top, both less what would cover a part the map keeps clear of.
    /// </summary>
    void Fit()
    {
        UiBox self = GetComponent<UiBox>()!;
        Rect room = self.rect;
        float side = MathF.Max(0f, MathF.Min(MaxSide, MathF.Min(room.width - ArrowSize - ArrowGap, room.height)));
        Span<Vector2> corners = stackalloc Vector2[4];
        self.GetScreenCorners(corners);
        Vector2 origin = corners[0];
        float pixels = room.height > 0 ? Vector2.Distance(corners[0], corners[1]) / room.height : 1f;
        foreach (UiBox other in keepClear)
        {
            if (other == null || other.isDestroyed) continue;
            other.GetScreenCorners(corners);
            Vector2 min = Vector2.Min(Vector2.Min(corners[0], corners[1]), Vector2.Min(corners[2], corners[3]));
            Vector2 max = Vector2.Max(Vector2.Max(corners[0], corners[1]), Vector2.Max(corners[2], corners[3]));
            Vector2 reach = origin + new Vector2(side + ArrowGap + ArrowSize, side) * pixels;
            if (!(origin.X < max.X && min.X < reach.X && origin.Y < max.Y && min.Y < reach.Y)) continue;
            // Either end left of the part (the arrow included) or below it, whichever leaves the larger map.
            float beside = (min.X - origin.X) / pixels - 2 * ArrowGap - ArrowSize, below = (min.Y - origin.Y) / pixels - ArrowGap;
            side = MathF.Max(0f, MathF.Max(beside, below));
        }
        map!.transform.localScale = new Vector3(side / MapUnits, side / MapUnits, 1f);
        // Pinned, not just moved: the arrow is placed while hidden too, so it shows where it belongs.
        arrow!.box!.Pin(Vector2.Zero, new Vector2(ArrowSize, ArrowSize), new Vector2(side + ArrowGap + ArrowSize / 2, side - ArrowSize / 2));
    }

    void ShowRoute()
    {
        var points = guide!.points;
        int used = 0;
        for (int i = 0; i + 1 < points.Count; i++)
        {
            Vector2 a = ToMap(points[i]), b = ToMap(points[i + 1]);
            if (Vector2.DistanceSquared(a, b) < 1e-4f) continue;
            if (used == routePieces.Count) routePieces.Add(Piece(routeLayer!.transform, a, b, RouteWidth, RouteColour));
            else Place(routePieces[used], a, b, RouteWidth);
            routePieces[used++].sceneObject.SetActive(true);
        }
        for (int i = used; i < routePieces.Count; i++) routePieces[i].sceneObject.SetActive(false);
    }

    void ShowDots(List<Vector2> offered, Vector2? running)
    {
        var dots = offered.Select(p => (p, Offered)).ToList();
        if (running is { } r) dots.Add((r, Destination));
        for (int i = 0; i < dots.Count; i++)
        {
            if (i == missionDots.Count) missionDots.Add(Marker(dotLayer!.transform, "Mission", MissionSize, dotTexture, Offered));
            missionDots[i].color = dots[i].Item2;
            missionDots[i].box!.placeOffset = ToMap(dots[i].p);
            missionDots[i].sceneObject.SetActive(true);
        }
        for (int i = dots.Count; i < missionDots.Count; i++) missionDots[i].sceneObject.SetActive(false);
    }

    /// <summary>A point of the ground in map units from the map's centre.</summary>
    public Vector2 ToMap(Vector2 ground) => (ground - centre) * unitsPerMetre;

    static Vector2 Flat(Vector3 p) => new(p.X, p.Z);

    /// <summary>The turn of a picture pointing up so it points along a ground direction (north up, east right).</summary>
    static Quaternion Turn(Vector2 direction) => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Atan2(-direction.X, direction.Y));

    UiBox Layer(string name)
    {
        UiBox layer = UiFactory.CreateElement(map!.transform, name, new Vector2(0.5f, 0.5f), Vector2.Zero);
        layer.Stretch();
        return layer;
    }

    static Image Marker(Transform parent, string name, float size, Texture? texture, Color colour)
    {
        Image image = UiFactory.CreateImage(parent, name, new Vector2(0.5f, 0.5f), new Vector2(size, size), Vector2.Zero, colour);
        image.box!.placePoint = new Vector2(0.5f, 0.5f);
        image.box.Pin(new Vector2(0.5f, 0.5f), new Vector2(size, size), Vector2.Zero);
        image.texture = texture;
        image.raycastTarget = false;
        return image;
    }

    static Image Piece(Transform parent, Vector2 a, Vector2 b, float width, Color colour)
    {
        Image image = UiFactory.CreateImage(parent, "Piece", new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, colour);
        image.raycastTarget = false;
        image.box!.placePoint = new Vector2(0.5f, 0.5f);
        Place(image, a, b, width);
        return image;
    }

    /// <summary>A bar from a to b (map units), a little longer than the gap so pieces meet at bends.</summary>
    static void Place(Image image, Vector2 a, Vector2 b, float width)
    {
        Vector2 d = b - a;
        image.box!.Pin(new Vector2(0.5f, 0.5f), new Vector2(d.Length() + width * 0.8f, width), (a + b) / 2);
        image.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Atan2(d.Y, d.X));
    }
}
