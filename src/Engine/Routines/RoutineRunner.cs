/*
 * Steps routines and fires delayed calls from a single Advance per frame. Start runs a routine to
 * its first wait and keeps it only if it has more to do; Advance steps the kept ones, drops those
 * that ended, then invokes the delayed calls that are due. Stopping only marks a routine, and its
 * entry leaves the list at the end of the next pass. Exceptions thrown inside a routine or a
 * delayed method are reported through Guard, so the others still get their turn.
 */
using System.Collections;
using System.Reflection;

namespace CityDrive.Engine;

/// <summary>Advances routines and delayed calls once per frame, after the frame steps.</summary>
internal sealed class RoutineRunner(GameHost host)
{
    readonly List<Routine> routines = new();
    readonly List<DelayedCall> calls = new();

    public Routine Start(Behaviour owner, IEnumerator body)
    {
        var r = new Routine(owner, body);
        // A routine runs up to its first wait at once, as callers expect from a started sequence.
        if (Step(r)) routines.Add(r);
        return r;
    }

    public void StopAll(Behaviour owner)
    {
        foreach (Routine r in routines) if (r.owner == owner) r.Stop();
    }

    public void StopAll(SceneObject o)
    {
        foreach (Routine r in routines) if (r.owner.ownerOrNull == o) r.Stop();
    }

    public void CallLater(Behaviour owner, string methodName, float seconds)
    {
        // Type.EmptyTypes picks the overload without parameters. Reflection does not return a
        // private method declared in a base class, so such a name ends in the error below.
        MethodInfo? m = owner.GetType().GetMethod(methodName,
            BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        if (m == null)
        {
            host.log.Error($"CallLater: {owner.GetType().Name} on '{owner.name}' has no parameterless method '{methodName}'.");
            return;
        }
        // The due time is fixed now in game time: at 10 s with a delay of 2.5 it is 12.5, and the
        // first pass at or after that runs it.
        calls.Add(new DelayedCall(owner, methodName, m, host.time.time + seconds));
    }

    /// <summary>
    /// A null method name cancels all of the owner's pending calls.
    /// </summary>
    public void CancelCallLater(Behaviour owner, string? methodName) =>
        calls.RemoveAll(c => c.owner == owner && (methodName == null || c.methodName == methodName));

    public bool IsCallLaterPending(Behaviour owner, string methodName) =>
        calls.Exists(c => c.owner == owner && c.methodName == methodName);

    public void Advance()
    {
        float now = host.time.time;
        // Routines started during this pass already ran to their first wait.
        int n = routines.Count;
        // Starting appends and stopping only marks, so indexes below n stay valid while routine
        // bodies do either.
        for (int i = 0; i < n; i++)
        {
            Routine r = routines[i];
            if (r.isRunning && !Step(r)) r.Stop();
        }
        routines.RemoveAll(static r => !r.isRunning);
        RunDueCalls(now);
    }

    bool Step(Routine r)
    {
        try { return r.owner.isDestroyed ? false : r.Advance(host.time.time); }
        catch (Exception e)
        {
            Guard.Report(r.owner, "routine", e);
            return false;
        }
    }

    void RunDueCalls(float now)
    {
        if (calls.Count == 0) return;
        for (int i = 0; i < calls.Count; i++)
        {
            DelayedCall c = calls[i];
            if (c.dueAt > now) continue;
            // Removed before invoking, so the method can schedule itself again; stepping i back
            // keeps the entry that slides into this slot from being skipped.
            calls.RemoveAt(i--);
            if (c.owner.isDestroyed) continue;
            try { c.method.Invoke(c.owner, null); }
            catch (TargetInvocationException e) { Guard.Report(c.owner, c.methodName, e.InnerException ?? e); }
        }
    }

    readonly record struct DelayedCall(Behaviour owner, string methodName, MethodInfo method, float dueAt);
}
