using System.Numerics;
using Quillmoor.BrivetPackets;

namespace CityDrive.Game;

// What the client's receive handlers hand over, on socket threads. They touch no scene object.
public partial class NetworkManager : IOnlineGame
{
    /// <summary>
    /// Queues each row (car model index, net id) whose id neither a car in players nor a waiting row has: one car per
    /// player, however often the server names it before the spawn pass. A missing or short row ends the packet's
    /// handling, and rows queued before it stay.
    /// </summary>
    void IOnlineGame.SpawnRows(int[]?[] rows)
    {
        lock (stateLock)
        {
            foreach (int[]? row in rows)
            {
                if (row is null || row.Length < 2) return;
                int netId = row[1];
                if (players.Exists(p => p.id == netId) || objectsForSpawning.Exists(r => r[1] == netId)) continue;
                objectsForSpawning.Add(row);
            }
        }
    }

    /// <summary>Stores the ids from GameInfo; with a user id the local car takes it and joins players.</summary>
    void IOnlineGame.GameInfo(int? netId, int? newGameId)
    {
        lock (stateLock)
        {
            userId = sessionUserId = netId;
            gameId = sessionGameId = newGameId;
            if (netId is not int id || selectedCar is not { } car) return;
            car.id = id;
            car.manager = this;
            // The car of a scene that has gone waits in the new scene's hand-over instead.
            if (!car.gone && !players.Contains(car)) players.Add(car);
        }
    }

    /// <summary>Queues a received state on the first car whose id the packet names; a NaN or infinite one is dropped.</summary>
    void IOnlineGame.CarState(PacketTag kind, int netId, Vector3 value)
    {
        // A peer's NaN put on a car would reach the physics and every body that car touches.
        if (!float.IsFinite(value.X + value.Y + value.Z)) return;
        lock (stateLock)
        {
            NetPlayer? car = players.Find(p => p.id == netId);
            car?.AddState(kind, value);
        }
    }

    void IOnlineGame.ConsoleLine(string text) => console?.Enqueue(text);
}
