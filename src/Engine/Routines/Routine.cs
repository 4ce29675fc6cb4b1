using System.Collections;

namespace CityDrive.Engine;

/// <summary>A running resumable sequence, owned by a behaviour. Yielding another IEnumerator runs it nested.</summary>
public sealed class Routine
{
    readonly Stack<IEnumerator> stack = new();
    internal float resumeAt = float.NegativeInfinity;
    internal Func<bool>? until;

    internal Routine(Behaviour owner, IEnumerator body)
    {
        this.owner = owner;
        stack.Push(body);
    }

    public Behaviour owner { get; }
    public bool isRunning { get; private set; } = true;

    public void Stop() => isRunning = false;

    /// <summary>Advances to the next wait; false when the routine has finished or failed.</summary>
    internal bool Advance(float now)
    {
        if (now < resumeAt) return true;
        if (until != null)
        {
            if (!until()) return true;
            until = null;
        }
        while (stack.Count > 0)
        {
            IEnumerator top = stack.Peek();
            if (!top.MoveNext())
            {
                stack.Pop();
                continue;
            }
            switch (top.Current)
            {
                case null: return true;
                case Wait.WaitSeconds w: resumeAt = now + w.seconds; return true;
                case Wait.WaitUntil u:
                    if (u.condition()) continue;
                    until = u.condition;
                    return true;
                case Routine nested:
                    until = WhenFinished(nested);
                    return true;
                case IEnumerator inner: stack.Push(inner); continue;
                default: return true;
            }
        }
        isRunning = false;
        return false;
    }

    // Kept out of Advance: a closure there would be allocated on every call, not only when waiting on a routine.
    static Func<bool> WhenFinished(Routine other) => () => !other.isRunning;
}
