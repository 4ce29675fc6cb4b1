using System.Numerics;
using System.Runtime.InteropServices;
using CityDrive.Engine;

namespace CityDrive.Packages.Traffic;

/// <summary>
/// A junction box where lanes cross. Traffic cars ask to enter before their lane ends in it, saying where they come
/// from and where they go. A car may enter when no car inside takes a crossing path and no car with a crossing path
/// asked before it: first come first served among movements that would meet, while those that never meet (the
/// cars of one approach, opposite straight runs, right turns into different lanes) go together. A car that sits
/// still inside for long loses its place, so one wedged car cannot close the box.
/// </summary>
public sealed class TrafficJunction : Behaviour
{
    /// <summary>Half the box's side, metres: a lane whose end lies within this (plus a margin) ends at the junction.</summary>
    public float radius = 9f;

    /// <summary>Approaches whose directions differ by less than this share a turn.</summary>
    const float SameApproachDegrees = 30f;
    const float EndMargin = 3f;
    const float StalledHolderSeconds = 4f;

    // Entries are values in one list, read and changed in place: every car near a junction asks each step, and
    // neither the queue nor the questions may leave garbage.
    struct Entry(TrafficCar car, Vector3 approach, Vector3 exit)
    {
        public readonly TrafficCar car = car;
        public readonly Vector3 approach = approach, exit = exit;
        public bool granted;
        public float stillSince = -1f;
    }

    readonly List<Entry> entries = new();

    int IndexOf(TrafficCar car)
    {
        for (int i = 0; i < entries.Count; i++)
            if (entries[i].car == car) return i;
        return -1;
    }

    public bool Covers(Vector3 point)
    {
        Vector3 d = point - transform.position;
        float r = radius + EndMargin;
        return MathF.Abs(d.X) <= r && MathF.Abs(d.Z) <= r && MathF.Abs(d.Y) < 6f;
    }

    /// <summary>Whether the box is empty and nobody waits: a car may approach at turning speed.</summary>
    public bool isFree
    {
        get { Purge(); return entries.Count == 0; }
    }

    /// <summary>
    /// Joins the queue (once) with the car's approach and exit directions and says whether it may enter now.
    /// </summary>
    public bool Request(TrafficCar car, Vector3 approach, Vector3 exit)
    {
        Purge();
        int at = IndexOf(car);
        if (at < 0)
        {
            entries.Add(new Entry(car, Vector3.Normalize(Flat(approach)), Vector3.Normalize(Flat(exit))));
            at = entries.Count - 1;
        }
        Span<Entry> all = CollectionsMarshal.AsSpan(entries);
        ref Entry me = ref all[at];
        if (me.granted) return true;
        for (int i = 0; i < all.Length; i++)
        {
            if (i == at || !all[i].granted && i > at) continue;
            if (Crosses(me, all[i])) return false;
        }
        me.granted = true;
        return true;
    }

    /// <summary>Whether two movements through the box can meet. Right-hand traffic: left turns cross the oncoming lanes.</summary>
    static bool Crosses(in Entry a, in Entry b)
    {
        if (Vec3.Angle(a.approach, b.approach) < SameApproachDegrees) return false;
        if (Vec3.Angle(a.exit, b.exit) < SameApproachDegrees) return true;
        int turnA = Turn(a), turnB = Turn(b);
        if (Vec3.Angle(a.approach, b.approach) > 180f - SameApproachDegrees) return turnA < 0 || turnB < 0;
        // From crossing streets only a right turn keeps clear (it ends in a lane the other does not take).
        return turnA <= 0 && turnB <= 0;
    }

    /// <summary>+1 for a right turn, -1 for a left turn, 0 for straight on.</summary>
    static int Turn(in Entry e)
    {
        float side = Vector3.Cross(e.approach, e.exit).Y;
        return side > 0.5f ? 1 : side < -0.5f ? -1 : 0;
    }

    /// <summary>The car is through the box (or gave up its turn).</summary>
    public void Leave(TrafficCar car)
    {
        int at = IndexOf(car);
        if (at >= 0) entries.RemoveAt(at);
    }

    /// <summary>The queue, first come first; granted cars are marked, for logs.</summary>
    public string queue => string.Join(", ", entries.Select(e => (e.granted ? "*" : "") + e.car.name));

    public bool Holds(TrafficCar car) => IndexOf(car) is int at and >= 0 && entries[at].granted;

    /// <summary>Drops cars that are gone or switched off, and holders that have sat still in the box for long.</summary>
    void Purge()
    {
        float now = time.time;
        for (int i = entries.Count - 1; i >= 0; i--)
            if (Gone(ref CollectionsMarshal.AsSpan(entries)[i], now)) entries.RemoveAt(i);
    }

    /// <summary>Whether an entry leaves the queue; a holder's still time is kept on the entry.</summary>
    static bool Gone(ref Entry e, float now)
    {
        if (e.car.isDestroyed || !e.car.isRunning) return true;
        if (!e.granted) return false;
        if (e.car.speed > 0.5f) { e.stillSince = -1f; return false; }
        if (e.stillSince < 0f) e.stillSince = now;
        return now - e.stillSince > StalledHolderSeconds;
    }

    /// <summary>A direction on the ground plane; straight ahead (+z) for one with no horizontal part.</summary>
    static Vector3 Flat(Vector3 v)
    {
        var flat = new Vector3(v.X, 0f, v.Z);
        return flat.LengthSquared() > 1e-9f ? flat : Vector3.UnitZ;
    }
}
