using System.Collections;
using System.Numerics;
using CityDrive.Engine;
using CityDrive.Engine.Physics;
using Quillmoor.BrivetPackets;

namespace CityDrive.Game;

/// <summary>
/// One car in the online game. On the local car it sends velocity, position and rotation every period once the
/// server has given the ids; on a remote car it applies the states that socket threads queue, one of each per frame.
/// </summary>
public class NetPlayer : Behaviour
{
    /// <summary>
    /// Entries each state queue keeps between two frames; older ones are dropped. A frame takes the newest entry and
    /// drops the rest: frames slower than the packets would otherwise let the applied state lag further and further
    /// behind. At frame rates above the packet rate a frame finds one entry at most, and every one is applied.
    /// </summary>
    public const int queueLimit = 3;

    /// <summary>Net id of the player this car belongs to; -100 until one is given.</summary>
    [NotSaved] public int id = -100;

    [NotSaved] public readonly Queue<Vector3> toSetPosition = new(), toSetRotation = new(), toSetVelocity = new();

    /// <summary>
    /// Two jobs in one number. The local car sends its state every this many milliseconds (50: twenty times a
    /// second). A remote car applies a received position only when timePassed × 100 exceeds it, a factor of 100 and
    /// not 1000: with 50, more than 0.5 s after the last position it applied. Changing it changes both.
    /// </summary>
    public float serverSendUpdateInMils = 50f;

    [NotSaved] public RigidBody? rb;

    /// <summary>Seconds of game time since a received position was last applied.</summary>
    [NotSaved] public float timePassed;

    /// <summary>Set under the online-state lock when the car goes, so that no handler adds it to players again.</summary>
    internal bool gone;

    /// <summary>The manager whose players this car is in, set with its id under the online-state lock.</summary>
    internal NetworkManager? manager;

    readonly Lock queueLock = new();

    public void AddToSetPosition(Vector3 v) => Add(toSetPosition, v);
    public void AddToSetRotation(Vector3 v) => Add(toSetRotation, v);
    public void AddToSetVelocity(Vector3 v) => Add(toSetVelocity, v);

    internal void AddState(PacketTag tag, Vector3 v)
    {
        switch (tag)
        {
            case PacketTag.PlayerMove: AddToSetPosition(v); break;
            case PacketTag.PlayerRotation: AddToSetRotation(v); break;
            case PacketTag.PlayerVelocity: AddToSetVelocity(v); break;
        }
    }

    void Add(Queue<Vector3> queue, Vector3 v)
    {
        lock (queueLock)
        {
            if (queue.Count >= queueLimit) queue.Dequeue();
            queue.Enqueue(v);
        }
    }

    bool TakeNewest(Queue<Vector3> queue, out Vector3 v)
    {
        bool any = false;
        v = default;
        lock (queueLock)
        {
            while (queue.TryDequeue(out Vector3 next))
            {
                v = next;
                any = true;
            }
        }
        return any;
    }

    /// <summary>
    /// For a car not yet switched on: once a position has come, takes the newest one, and the newest rotation if
    /// any; false, taking nothing, while no position has come.
    /// </summary>
    internal bool TakeFirstState(out Vector3? position, out Vector3? rotation)
    {
        position = rotation = null;
        lock (queueLock)
        {
            if (toSetPosition.Count == 0) return false;
        }
        if (TakeNewest(toSetPosition, out Vector3 p)) position = p;
        if (TakeNewest(toSetRotation, out Vector3 r)) rotation = r;
        return true;
    }

    protected override void OnStart()
    {
        rb = GetComponent<RigidBody>();
        StartRoutine(UpdateRoutine());
    }

    /// <summary>Every period: the three state packets of the local car, once the ids have come.</summary>
    public IEnumerator UpdateRoutine()
    {
        float due = time.time;
        while (true)
        {
            int? net = null, game = null;
            BrivetClient? client = null;
            lock (NetworkManager.stateLock)
            {
                if (manager is { sessionUserId: int user, sessionGameId: int g } m && user == id)
                {
                    net = user;
                    game = g;
                    client = m.ownClient;
                }
            }
            if (net is int n && game is int gid && client != null)
            {
                Vector3 velocity = rb?.velocity ?? Vector3.Zero;
                Vector3 position = transform.position;
                Vector3 rotation = transform.eulerAngles;
                client.udp.Send(new BrivetPacketVector3(PacketTag.PlayerVelocity, n, gid, velocity.X, velocity.Y, velocity.Z));
                client.udp.Send(new BrivetPacketVector3(PacketTag.PlayerMove, n, gid, position.X, position.Y, position.Z));
                client.udp.Send(new BrivetPacketVector3(PacketTag.PlayerRotation, n, gid, rotation.X, rotation.Y, rotation.Z));
            }
            // Each send is due one period after the last was due, not after the frame it went out in: frames overshoot
            // the period a little, and waiting from them would send fewer than 20 a second. After a hitch it goes on from now.
            due = Math.Max(due + serverSendUpdateInMils / 1000f, time.time);
            yield return Wait.Until(() => time.time >= due - 1e-4f);
        }
    }

    protected override void OnFrame()
    {
        timePassed += time.deltaTime;
        if (TakeNewest(toSetPosition, out Vector3 position))
        {
            // The factor is 100, not 1000: with a 50 ms period a position is applied only after half a second.
            if (timePassed * 100f > serverSendUpdateInMils)
            {
                transform.position = position;
                timePassed = 0f;
            }
        }
        if (TakeNewest(toSetRotation, out Vector3 rotation)) transform.eulerAngles = rotation;
        if (TakeNewest(toSetVelocity, out Vector3 velocity) && rb != null) rb.velocity = velocity;
    }

    protected override void OnDestroy()
    {
        lock (NetworkManager.stateLock)
        {
            gone = true;
            manager?.players.Remove(this);
        }
    }
}
