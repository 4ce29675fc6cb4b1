using System.Numerics;
using Quillmoor.BrivetPackets;

namespace CityDrive.Game;

// What the client's receive handlers hand over, on socket threads. They touch no scene object.
public partial class NetworkManager : IOnlineGame
{
    /// <summary>The box, centre and size, that a received position must lie in: the city's ground with a margin.</summary>
    public Vector3 remoteAreaCenter = new(0, 100, 0), remoteAreaSize = new(1200, 300, 1200);

    /// <summary>The fastest received velocity applied, in metres per second; a car does not reach it.</summary>
    public float remoteSpeedLimit = 150f;

    long insaneStates;

    /// <summary>Received states dropped because they lay outside the area, the speed limit or the finite numbers.</summary>
    public long droppedStates => Interlocked.Read(ref insaneStates);

    /// <summary>Set once the console has said that spawn rows were refused; a new session says it again.</summary>
    bool toldRowsRefused;

    /// <summary>
    /// Queues each row (car model index, net id) whose id neither a car in players nor a waiting row has: one car per
    /// player, however often the server names it before the spawn pass; and no more than the game can hold. A missing
    /// or short row ends the packet's handling, and rows queued before it stay.
    /// </summary>
    void IOnlineGame.SpawnRows(int[]?[] rows)
    {
        int refused = 0;
        lock (stateLock)
        {
            int remote = players.Count(p => p != selectedCar) + objectsForSpawning.Count;
            foreach (int[]? row in rows)
            {
                if (row is null || row.Length < 2) break;
                int netId = row[1];
                if (players.Exists(p => p.id == netId) || objectsForSpawning.Exists(r => r[1] == netId)) continue;
                if (remote >= remoteCarLimit)
                {
                    refused++;
                    continue;
                }
                objectsForSpawning.Add(row);
                remote++;
            }
            if (refused == 0 || toldRowsRefused) return;
            toldRowsRefused = true;
        }
        host.log.Warning($"Refused {refused} spawn row(s): a game shows at most {remoteCarLimit} remote cars.");
        console?.Enqueue($"Spawn rows refused: at most {remoteCarLimit} remote cars");
    }

    /// <summary>Stores the ids from GameInfo; with a user id the local car takes it and joins players.</summary>
    void IOnlineGame.GameInfo(int? netId, int? newGameId)
    {
        lock (stateLock)
        {
            userId = sessionUserId = netId;
            gameId = sessionGameId = newGameId;
            if (netId is not int id || selectedCar is not { } car) return;
            idsArrived = true;
            car.id = id;
            car.manager = this;
            // The car of a scene that has gone waits in the new scene's hand-over instead.
            if (!car.gone && !players.Contains(car)) players.Add(car);
        }
    }

    /// <summary>
    /// Queues a received state on the first car whose id it names, if it is one a car can have; states for ids no car
    /// has leave nothing behind.
    /// </summary>
    bool IOnlineGame.CarState(PacketTag kind, int netId, Vector3 value)
    {
        if (!Sane(kind, value))
        {
            // A peer's NaN, or a position near the float limits, put on a car would throw it and every body it touches
            // out of the finite numbers, and huge velocities slow every physics step.
            if (Interlocked.Increment(ref insaneStates) == 1)
                host.log.Warning($"Dropped a {kind} state of player {netId} that no car can have ({value}); further ones are only counted.");
            return false;
        }
        lock (stateLock)
        {
            NetPlayer? car = players.Find(p => p.id == netId);
            car?.AddState(kind, value);
            return car != null;
        }
    }

    bool Sane(PacketTag kind, Vector3 value)
    {
        if (!float.IsFinite(value.X) || !float.IsFinite(value.Y) || !float.IsFinite(value.Z)) return false;
        return kind switch
        {
            PacketTag.PlayerMove => Vector3.Abs(value - remoteAreaCenter) is var d && d.X <= remoteAreaSize.X / 2 && d.Y <= remoteAreaSize.Y / 2 && d.Z <= remoteAreaSize.Z / 2,
            PacketTag.PlayerVelocity => value.Length() <= remoteSpeedLimit,
            _ => true,
        };
    }

    void IOnlineGame.ConnectionLost(string reason) => lostReason = reason;

    void IOnlineGame.ConsoleLine(string text) => console?.Enqueue(text);
}
