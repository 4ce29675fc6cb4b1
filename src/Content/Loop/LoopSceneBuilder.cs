/*
 * Fills a host with a drivable town. Build fetches the content library, lays the ground, roads and
 * buildings, adds sounds, HUD and camera, then places the traffic cars and finally the player's
 * car. Grid and Buildings both read the Columns and Rows coordinates, which keeps streets and
 * blocks aligned. The lanes that come from building the network supply the starting poses of
 * traffic and player alike, so the roads must be built before any car. HUD and camera are made
 * earlier and joined to the player once its car exists.
 */
using System.Numerics;
using CityDrive.Content.Cars;
using CityDrive.Content.Hud;
using CityDrive.Content.Looks;
using CityDrive.Content.Roads;
using CityDrive.Engine;
using CityDrive.Engine.Physics;
using CityDrive.Engine.Rendering;
using CityDrive.Engine.UI;
using CityDrive.Game;
using CityDrive.Packages.Traffic;

namespace CityDrive.Content.Loop;

/// <summary>
/// The traffic loop: a small town of four blocks (a 3 × 3 grid of nodes, so four corners, four T-junctions and one
/// crossroads) with 20 traffic cars, the player's car behind one of them, the HUD, the chase camera and the sun.
/// </summary>
public static class LoopSceneBuilder
{
    public const string SceneName = "loop";
    public const int TrafficCars = 20;

    /// <summary>Every fifth traffic car is a police car: four in the town.</summary>
    const int PoliceSlot = 2;

    /// <summary>
    /// X coordinates of the node columns; Rows holds the Z coordinates. Both must ascend, because
    /// Buildings takes neighbouring values as the two edges of a block, here 70 m by 50 m between
    /// road centres.
    /// </summary>
    static readonly float[] Columns = [-70f, 0f, 70f];
    static readonly float[] Rows = [-50f, 0f, 50f];

    public static void Build(GameHost host)
    {
        ContentLibrary lib = ContentLibrary.For(host);

        SceneBasics.Sun(host, 48f, 30f);

        var ground = new SceneObject(host, "Ground");
        var grass = ground.AddComponent<MeshRenderer>();
        grass.mesh = lib.Mesh(MeshCatalog.Ground);
        grass.assignedMaterial = lib.palette.grass;
        grass.castShadows = false;
        grass.isStatic = true;
        var floor = ground.AddComponent<BoxCollider>();
        // One metre thick and centred half a metre down, so the top face lies at y = 0, the height
        // of the grid's nodes.
        floor.size = new Vector3(MeshCatalog.GroundSize, 1f, MeshCatalog.GroundSize);
        floor.center = new Vector3(0f, -0.5f, 0f);

        StreetNetwork network = Grid();
        new SceneObject(host, VeltWaypointsContainer.TrafficIndexName).AddComponent<TrafficIndex>();
        StreetNetwork.Lanes lanes = network.Build(host);
        RoadSurface.Draw(host, network);
        Buildings(host, lib);

        var sounds = new SceneObject(host, "Traffic Sounds").AddComponent<TrafficCarSoundManager>();
        sounds.hornSounds = lib.hornSounds.ToList();

        Canvas hud = DrivingHud.Build(host);
        QuitDialogView.Build(host);
        CameraFollow follow = SceneBasics.MainCamera(host, Vector3.Zero, 500f);
        var helper = new SceneObject(host, "HUD Helper").AddComponent<CarControllerHelper>();
        var hub = new SceneObject(host, "Repair Hub").AddComponent<CarDamageHelper>();

        var traffic = new List<SceneObject>();
        Material[] paints = lib.palette.trafficPaints;
        for (int i = 0; i < TrafficCars; i++)
        {
            // Round the lanes, two cars on the long ones: spread over the town, none facing another.
            var (_, _, piece) = lanes.pieces[i % lanes.pieces.Count];
            // Counts full rounds over the lanes: 0 for the first car on a lane, 1 for the second.
            // The waypoint index below is then 1 or 4, capped at the last but one so that a next
            // waypoint remains to face; a lane therefore needs at least two.
            int slot = i / lanes.pieces.Count;
            Transform at = piece.waypoints[Math.Min(1 + slot * 3, piece.waypoints.Count - 2)];
            // True for cars 2, 7, 12 and 17. The other cars pick their paint by the same index i,
            // so a police car uses up its turn in the palette's cycle.
            bool police = i % 5 == PoliceSlot;
            Material paint = police ? lib.Material(PoliceCar.Paint) : paints[i % paints.Length];
            TrafficCar car = TrafficCarBuilder.Build(host, $"Traffic Car {i:00}", paint, piece.sceneObject);
            Transform onward = piece.waypoints[piece.waypoints.IndexOf(at) + 1];
            car.transform.SetPositionAndRotation(at.position + new Vector3(0, 0.1f, 0), Quat.LookRotation(onward.position - at.position, Vector3.UnitY));
            if (police) PoliceCar.Equip(car);
            car.sceneObject.SetActive(true);
            traffic.Add(car.sceneObject);
        }

        var manager = new SceneObject(host, "Traffic Manager").AddComponent<CarCityManager>();
        manager.cars = traffic;
        manager.mainCamera = follow.sceneObject;

        // Node 0 is the corner at (-70, -50) and node 1 its neighbour at (0, -50); First throws if
        // no lane runs that way. The player takes waypoint 0, while traffic on a lane of three or
        // more waypoints starts at index 1 or later, which is ahead of it.
        var (_, _, start) = lanes.pieces.First(p => p.from == 0 && p.to == 1);
        CarController player = CarModelBuilder.Build(host);
        Transform spot = start.waypoints[0];
        player.transform.SetPositionAndRotation(spot.position + new Vector3(0, 0.1f, 0), start.transform.rotation);
        follow.target = player.transform;
        follow.transform.position = spot.position - start.transform.forward * 8f + new Vector3(0, 3f, 0);
        DrivingHud.Wire(hud, player, helper, hub);
        player.sceneObject.SetActive(true);
    }

    /// <summary>The 3 × 3 grid with every neighbouring pair of nodes joined.</summary>
    public static StreetNetwork Grid()
    {
        var network = new StreetNetwork();
        foreach (float z in Rows)
            foreach (float x in Columns)
                network.AddNode(new Vector3(x, 0f, z));
        // Must match the order of the AddNode calls above, row by row: column 1 of row 2 gives 2 *
        // 3 + 1 = 7, the node at (0, 50).
        int Node(int column, int row) => row * Columns.Length + column;
        for (int row = 0; row < Rows.Length; row++)
            for (int column = 0; column < Columns.Length; column++)
            {
                // Looks only towards the next column and the next row, so each pair is joined
                // once: six streets along X and six along Z.
                if (column + 1 < Columns.Length) network.AddStreet(Node(column, row), Node(column + 1, row));
                if (row + 1 < Rows.Length) network.AddStreet(Node(column, row), Node(column, row + 1));
            }
        return network;
    }

    /// <summary>A row of buildings along every block's edges, set back behind the sidewalk, heights varying.</summary>
    static void Buildings(GameHost host, ContentLibrary lib)
    {
        var root = new SceneObject(host, "Buildings");
        Material[] looks = lib.palette.buildings;
        float setback = StreetNetwork.RoadWidth / 2f + RoadSurface.SidewalkWidth + 1f;
        // Runs on through all blocks instead of restarting, so names stay unique and sizes and
        // looks vary from block to block.
        int n = 0;
        for (int bx = 0; bx + 1 < Columns.Length; bx++)
            for (int bz = 0; bz + 1 < Rows.Length; bz++)
            {
                float x0 = Columns[bx] + setback, x1 = Columns[bx + 1] - setback;
                float z0 = Rows[bz] + setback, z1 = Rows[bz + 1] - setback;
                const float Depth = 12f;
                // Along the two long sides, lots of 12 to 20 m; a fixed pattern keeps the town the same on every build.
                foreach (float za in (ReadOnlySpan<float>)[z0 + Depth / 2f, z1 - Depth / 2f])
                {
                    float x = x0;
                    // A remainder of 8 m or less stays empty, which spares the row a sliver of a
                    // building; a larger one becomes a last lot cut to fit.
                    while (x < x1 - 8f)
                    {
                        // Building 1, for example, gets a lot of 12 + 7 = 19 m and a height of 6 +
                        // 13 = 19 m; building 2 gets 12 + 14 % 9 = 17 m and 6 + 26 % 17 = 15 m.
                        float width = MathF.Min(12f + (n * 7 % 9), x1 - x);
                        float height = 6f + (n * 13 % 17);
                        Building(host, lib, root, $"Building {n:00}", new Vector3(x + width / 2f, height / 2f, za), new Vector3(width - 1f, height, Depth), looks[n % looks.Length]);
                        x += width;
                        n++;
                    }
                }
            }
    }

    static void Building(GameHost host, ContentLibrary lib, SceneObject parent, string name, Vector3 centre, Vector3 size, Material look)
    {
        var o = new SceneObject(host, name);
        o.transform.SetParent(parent.transform, false);
        o.transform.position = centre;
        o.transform.localScale = size;
        var r = o.AddComponent<MeshRenderer>();
        r.mesh = lib.Mesh(MeshCatalog.UnitBox);
        r.assignedMaterial = look;
        r.isStatic = true;
        // Unit size, because the object's scale already carries the building's dimensions.
        o.AddComponent<BoxCollider>().size = Vector3.One;
    }
}
