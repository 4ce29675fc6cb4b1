using System.Collections;
using System.Numerics;
using CityDrive.Engine;
using CityDrive.Engine.Physics;

namespace CityDrive.Game;

// Spawning the remote players' cars, on the main thread.
public partial class NetworkManager
{
    /// <summary>Remote cars a game shows at most: the server's largest game. Spawn rows beyond it are refused.</summary>
    public const int remoteCarLimit = 256;

    /// <summary>
    /// Spawn places along the road from the spawn point, each <see cref="spawnSpacing"/> metres from the next: seven
    /// car lengths and gaps, which fit a city block's lane without reaching the junctions at either end.
    /// </summary>
    public const int spawnPlaces = 7;

    public const float spawnSpacing = 7f;

    /// <summary>Seconds a new remote car waits, switched off, for its first position before it shows at its spawn place.</summary>
    public const float firstPositionWait = 2f;

    /// <summary>Rows spawned into the current city, kept to spawn them again when the city is loaded anew.</summary>
    readonly List<int[]> spawnedRows = [];

    /// <summary>Spawned cars not yet switched on, with the game time after which they show at their spawn place.</summary>
    readonly List<(NetPlayer car, float due)> unplaced = [];

    /// <summary>Once a second, spawns every row waiting in objectsForSpawning; rows wait while no city is loaded.</summary>
    public IEnumerator CheckForObjectsToSpawn()
    {
        while (true)
        {
            if (inCity)
            {
                int[][] rows;
                lock (stateLock)
                {
                    rows = [.. objectsForSpawning];
                    objectsForSpawning.Clear();
                }
                foreach (int[] row in rows) SpawnPlayer(row[0], row[1]);
            }
            yield return Wait.Seconds(1f);
        }
    }

    /// <summary>
    /// Spawns the remote car of player <paramref name="netId"/> from template <paramref name="index"/> at the player's
    /// spawn place, switched off: it takes part in the game (and in collisions) from its first received position on.
    /// </summary>
    public void SpawnPlayer(int index, int netId)
    {
        if (index < 0 || index >= spawnables.Count)
        {
            Report("Spawn index out of bounds. Index: " + index);
            return;
        }

        SceneObject template = spawnables[index];
        SceneObject copy = SceneObject.Copy(template, SpawnPlace(netId), template.transform.rotation);
        copy.name = $"{template.name} (player {netId})";
        copy.SetActive(false);
        // The local player's controls and drive code stay off the copy; its rigid body goes on.
        if (copy.GetComponent<CarController>() is { } drive) drive.enabled = false;
        if (copy.GetComponent<NetPlayer>() is { } car)
        {
            lock (stateLock)
            {
                car.id = netId;
                car.manager = this;
                players.Add(car);
            }
            unplaced.Add((car, time.time + firstPositionWait));
        }
        else
        {
            host.log.Warning($"Car template '{template.name}' has no NetPlayer; its copy will not move.");
            copy.SetActive(true);
        }
        spawnedRows.Add([index, netId]);
    }

    /// <summary>
    /// The spawn place of player <paramref name="netId"/>: on the spawn point's line along the road, alternately ahead
    /// and behind, so that players whose ids differ by less than the number of places never share one.
    /// </summary>
    public Vector3 SpawnPlace(int netId)
    {
        int slot = (int)((uint)netId % spawnPlaces);
        int steps = (slot + 1) / 2 * (slot % 2 == 1 ? 1 : -1);
        return transform.position + transform.forward * (steps * spawnSpacing);
    }

    /// <summary>
    /// Puts the local car at the spawn place of its net id if it still stands where its scene started it: every game
    /// starts its car at the same place, so without this each player would see the others' cars on top of its own.
    /// A car that has been driven stays where it is.
    /// </summary>
    void PlaceLocalCar()
    {
        int? id;
        lock (stateLock) id = sessionUserId;
        if (id is not int netId || selectedCar is not { isDestroyed: false } car) return;
        RigidBody? body = car.rb ?? car.GetComponent<RigidBody>();
        if (Vector3.Distance(car.transform.position, localStart) > 2f || body is { velocity: var v } && v.Length() > 1f) return;
        car.transform.SetPositionAndRotation(SpawnPlace(netId) + new Vector3(0, localStart.Y - transform.position.Y, 0), car.transform.rotation);
        if (body != null) body.velocity = Vector3.Zero;
        localStart = car.transform.position;
    }

    /// <summary>Switches on each new car whose first position has come, there, and each that waited long enough, at its spawn place.</summary>
    void PlaceNewCars()
    {
        for (int i = unplaced.Count - 1; i >= 0; i--)
        {
            var (car, due) = unplaced[i];
            if (car.isDestroyed)
            {
                // Gone with its scene before it was ever switched on, so its own destruction step never ran.
                lock (stateLock) players.Remove(car);
                unplaced.RemoveAt(i);
                continue;
            }
            bool placed = car.TakeFirstState(out Vector3? position, out Vector3? rotation);
            if (!placed && time.time < due) continue;
            if (position is Vector3 p) car.transform.position = p;
            if (rotation is Vector3 r) car.transform.eulerAngles = r;
            car.sceneObject.SetActive(true);
            unplaced.RemoveAt(i);
        }
    }

    /// <summary>A city with the local car is loaded: the garage has none, and spawn rows wait for the next city.</summary>
    bool inCity => selectedCar is { isDestroyed: false };
}
