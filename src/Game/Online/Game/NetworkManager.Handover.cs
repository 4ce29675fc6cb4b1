using System.Numerics;
using CityDrive.Engine;

namespace CityDrive.Game;

// A city loaded again (after a trip to the garage) brings its own manager. That one does not connect: it hands its
// scene's cars, templates and spawn point to the manager that survived, and switches itself off. So the player stays in
// the game once, under the same connection and ids; the new car takes the user id and sends, and the remote cars,
// gone with the old scene, are spawned again in the new one. A dead session is not carried over: a fresh client connects.
public partial class NetworkManager
{
    void TakeOver(NetworkManager newcomer)
    {
        spawnables = newcomer.spawnables;
        lostNotice = newcomer.lostNotice;
        lostNotice?.SetActive(offline);
        remoteAreaCenter = newcomer.remoteAreaCenter;
        remoteAreaSize = newcomer.remoteAreaSize;
        remoteSpeedLimit = newcomer.remoteSpeedLimit;
        console = networkConsole = newcomer.networkConsole;
        transform.SetPositionAndRotation(newcomer.transform.position, newcomer.transform.rotation);
        if (sessionDead)
        {
            // A session that failed or was lost meanwhile is never taken up again: the new city starts online afresh.
            lock (stateLock) selectedCar = newcomer.selectedCar;
            localStart = selectedCar?.transform.position ?? Vector3.Zero;
            Reconnect();
            return;
        }
        int respawns;
        lock (stateLock)
        {
            players.RemoveAll(p => p.gone || p.isDestroyed);
            selectedCar = newcomer.selectedCar;
            localStart = selectedCar?.transform.position ?? Vector3.Zero;
            if (sessionUserId is int id && selectedCar is { gone: false } car)
            {
                car.id = id;
                car.manager = this;
                if (!players.Contains(car)) players.Add(car);
            }

            foreach (int[] row in spawnedRows)
            {
                if (!players.Exists(p => p.id == row[1])) objectsForSpawning.Add(row);
            }
            respawns = objectsForSpawning.Count;
        }
        spawnedRows.Clear();
        host.log.Info($"The online game goes on in the new scene with {respawns} remote car(s) to spawn again.");
    }
}
