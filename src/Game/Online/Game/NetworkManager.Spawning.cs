using System.Collections;
using CityDrive.Engine;

namespace CityDrive.Game;

// Spawning the remote players' cars, on the main thread.
public partial class NetworkManager
{
    /// <summary>Rows spawned into the current city, kept to spawn them again when the city is loaded anew.</summary>
    readonly List<int[]> spawnedRows = [];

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

    /// <summary>Spawns the remote car of player <paramref name="netId"/> from template <paramref name="index"/> at the spawn point.</summary>
    public void SpawnPlayer(int index, int netId)
    {
        if (index < 0 || index >= spawnables.Count)
        {
            Report("Spawn index out of bounds. Index: " + index);
            return;
        }

        SceneObject template = spawnables[index];
        SceneObject copy = SceneObject.Copy(template, transform.position, template.transform.rotation);
        copy.name = $"{template.name} (player {netId})";
        copy.SetActive(true);
        if (copy.GetComponent<NetPlayer>() is { } car)
        {
            lock (stateLock)
            {
                car.id = netId;
                car.manager = this;
                players.Add(car);
            }
        }
        else
        {
            host.log.Warning($"Car template '{template.name}' has no NetPlayer; its copy will not move.");
        }

        // The local player's controls and drive code stay off the copy; its rigid body goes on.
        if (copy.GetComponent<CarController>() is { } drive) drive.enabled = false;
        spawnedRows.Add([index, netId]);
    }

    /// <summary>A city with the local car is loaded: the garage has none, and spawn rows wait for the next city.</summary>
    bool inCity => selectedCar is { isDestroyed: false };
}
