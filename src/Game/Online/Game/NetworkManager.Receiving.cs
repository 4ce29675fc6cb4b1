using Quillmoor.BrivetPackets;

namespace CityDrive.Game;

// What the client's receive handlers hand over, on socket threads. They touch no scene object.
public partial class NetworkManager
{
    /// <summary>
    /// Queues each row (car model index, net id) whose id no car in players has; a missing or short row, or no rows
    /// at all, ends the packet's handling, and rows queued before it stay.
    /// </summary>
    internal static void QueueSpawnRows(int[]?[]? rows)
    {
        if (rows is null || instance is not { } manager) return;
        lock (stateLock)
        {
            foreach (int[]? row in rows)
            {
                if (row is null || row.Length < 2) return;
                int netId = row[1];
                if (manager.players.Exists(p => p.id == netId)) continue;
                manager.objectsForSpawning.Add(row);
            }
        }
    }

    /// <summary>Stores the ids from GameInfo; with a user id the local car takes it and joins players.</summary>
    internal static void TakeGameInfo(int? netId, int? newGameId)
    {
        lock (stateLock)
        {
            userId = netId;
            gameId = newGameId;
            if (netId is not int id || instance?.selectedCar is not { } car) return;
            car.id = id;
            // The car of a scene that has gone waits in the new scene's hand-over instead.
            if (!car.gone && !instance.players.Contains(car)) instance.players.Add(car);
        }
    }

    /// <summary>Queues a received state on the first car whose id the packet names; a NaN or infinite one is dropped.</summary>
    internal static void QueueState(BrivetPacketVector3 state)
    {
        // A peer's NaN put on a car would reach the physics and every body that car touches.
        if (!float.IsFinite(state.X + state.Y + state.Z)) return;
        if (state.NetId is not int id || instance is not { } manager) return;
        lock (stateLock)
        {
            NetPlayer? car = manager.players.Find(p => p.id == id);
            car?.AddState(state.Tag, new(state.X, state.Y, state.Z));
        }
    }
}
