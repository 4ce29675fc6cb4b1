/*
 * Turns the plan's mission places into missions in the scene. Build draws pairs of places from
 * Pairs and has Mission make an object for each, with its trigger points, parcel and texts; the
 * finished list then goes to one MissionManager, whose object also carries the marker manager. All
 * missions write to the same HUD line. Points are placed by local position under the shared
 * "Missions" root, so moving that root would shift every mission away from the roads.
 */
using System.Numerics;
using CityDrive.Content.City;
using CityDrive.Content.Looks;
using CityDrive.Engine;
using CityDrive.Engine.Physics;
using CityDrive.Engine.Rendering;
using CityDrive.Engine.UI;
using CityDrive.Game;

namespace CityDrive.Content.Missions;

/// <summary>
/// The city's pick-up missions: each joins two of the plan's mission places, about 350 m apart, with guide arrows
/// at the junctions of the shortest road route between them; the scheduler and the marker manager over them, the
/// screen markers and the mission line on the HUD.
/// </summary>
public static class CityMissions
{
    /// <summary>
    /// An upper limit: eight missions use sixteen places, and a plan with fewer places yields fewer
    /// missions.
    /// </summary>
    public const int Count = 8;
    const float WantedLength = 350f;

    static readonly string[] Deliveries =
    [
        "A pizza still hot", "Flowers for a wedding", "Spare parts for a garage", "A birthday cake",
        "Papers for the bank", "Medicine for the pharmacy", "A guitar for tonight's gig", "Groceries for a neighbour",
    ];

    public static MissionManager Build(GameHost host, CityPlan plan, Canvas hud, Camera cam)
    {
        var lib = ContentLibrary.For(host);
        Text line = MissionHud.Line(hud);
        var root = new SceneObject(host, "Missions");
        var missions = new List<PickUpMission>();
        foreach (var (from, to) in Pairs(plan.missionPlaces))
        {
            // Read before the new mission is added, so it is the zero-based index that selects the
            // name and the delivery text.
            int n = missions.Count;
            missions.Add(Mission(host, lib, root, plan, n, from, to, line));
        }

        var holder = new SceneObject(host, "Mission Manager");
        var manager = holder.AddComponent<MissionManager>();
        manager.missions = [.. missions];
        MissionHud.Markers(holder.AddComponent<CheckpointMarkerManager>(), hud, cam);
        return manager;
    }

    /// <summary>Start and destination places, each used once, every start taking the free place nearest 350 m away.</summary>
    static IEnumerable<(Place from, Place to)> Pairs(List<Place> places)
    {
        // Works on a copy, since places are removed as they are used and the plan's own list must
        // stay whole.
        var free = new List<Place>(places);
        for (int made = 0; made < Count && free.Count >= 2; made++)
        {
            Place from = free[0];
            free.RemoveAt(0);
            // Compares straight-line distances, not road lengths. With free places 200, 340 and
            // 520 m away the differences are 150, 10 and 170, so the one at 340 m is taken. The
            // loop condition guarantees that one place is still left here.
            Place to = free.MinBy(p => MathF.Abs(Vector3.Distance(p.position, from.position) - WantedLength));
            free.Remove(to);
            yield return (from, to);
        }
    }

    static PickUpMission Mission(GameHost host, ContentLibrary lib, SceneObject root, CityPlan plan, int n, Place from, Place to, Text line)
    {
        var o = new SceneObject(host, $"Mission {n + 1:00}");
        o.transform.SetParent(root.transform, false);
        var mission = o.AddComponent<PickUpMission>();
        // The start point comes first: the purple marker shows while the mission's first child is on.
        mission.objektiMisije.Add(Point(o, lib, "Start Point", from.position, from.heading, MissionObject.ObjectType.StartObject));
        int k = 0;
        // Arrows are added in the order the route yields them, between start and destination, so
        // the list runs in driving order.
        foreach (var (at, heading) in Route.Arrows(plan.roads, from, to))
            mission.objektiMisije.Add(Point(o, lib, $"Guide Arrow {++k}", at, heading, MissionObject.ObjectType.Strelica));
        mission.objektiMisije.Add(Point(o, lib, "Destination", to.position, to.heading, MissionObject.ObjectType.EndObject));

        var parcel = new SceneObject(host, "Delivered Parcel");
        parcel.transform.SetParent(o.transform, false);
        // Lifted by half the parcel's 0.7 m height, so that it rests on the ground at the
        // destination; the extra 20 degrees below turn it slightly off the place's heading.
        parcel.transform.localPosition = to.position + new Vector3(0f, 0.35f, 0f);
        parcel.transform.localEulerAngles = new Vector3(0f, to.heading + 20f, 0f);
        Draw(parcel, lib.Mesh(MissionLooks.Parcel), lib.Material(MissionLooks.ParcelPaint));
        mission.endChick = parcel;

        var brief = o.AddComponent<MissionBrief>();
        brief.description = Deliveries[n % Deliveries.Length];
        brief.hudLine = line;
        // The bindings name their target methods as text; nameof keeps them in step when a method
        // of MissionBrief is renamed.
        mission.missionStartedEvent.bindings.Add(new EventBinding(brief, nameof(MissionBrief.MissionStarted)));
        mission.missionFinishedEvent.bindings.Add(new EventBinding(brief, nameof(MissionBrief.MissionFinished)));
        return mission;
    }

    /// <summary>A trigger point: a glowing column (start and destination) or a road arrow, over a trigger box.</summary>
    static MissionObject Point(SceneObject mission, ContentLibrary lib, string name, Vector3 at, float heading, MissionObject.ObjectType type)
    {
        var o = new SceneObject(mission.host, name);
        o.transform.SetParent(mission.transform, false);
        o.transform.localPosition = at;
        o.transform.localEulerAngles = new Vector3(0f, heading, 0f);
        // Decides look and trigger size together. Any type other than Strelica gets a column, and
        // any column that is not a start gets the end glow.
        bool arrow = type == MissionObject.ObjectType.Strelica;
        var look = new SceneObject(mission.host, "Glow");
        look.transform.SetParent(o.transform, false);
        if (arrow) Draw(look, lib.Mesh(MissionLooks.Arrow), lib.Material(MissionLooks.ArrowGlow));
        else
        {
            // Raises the column by half its height so that it stands on the point instead of being
            // sunk halfway into the road.
            look.transform.localPosition = new Vector3(0f, MissionLooks.ColumnHeight / 2f, 0f);
            Draw(look, lib.Mesh(MissionLooks.Column), lib.Material(type == MissionObject.ObjectType.StartObject ? MissionLooks.StartGlow : MissionLooks.EndGlow));
        }
        var box = o.AddComponent<BoxCollider>();
        box.isTrigger = true;
        // An arrow's trigger is 8 m wide, twice the width of the drawn chevron, so a car passing
        // beside it still counts. A column's is 6 m, the square around its circle, so the corners
        // reach slightly past the glow.
        float side = arrow ? 8f : MissionLooks.ColumnRadius * 2f;
        box.size = new Vector3(side, 4f, side);
        // With a height of 4 m, a centre at 2 m makes the box reach from the ground up to the
        // column's top.
        box.center = new Vector3(0f, 2f, 0f);
        o.AddComponent<MissionObject>().objectType = type;
        return o.GetComponent<MissionObject>()!;
    }

    static void Draw(SceneObject o, Mesh mesh, Material material)
    {
        var r = o.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.assignedMaterial = material;
        r.castShadows = false;
    }
}
