namespace CityDrive.Engine;

/// <summary>
/// An event without arguments: listeners from code and bindings from scene data, called in order, synchronously.
/// Bindings whose component is destroyed are skipped; one throwing listener is logged and the rest still run.
/// </summary>
public sealed class GameEvent
{
    readonly List<Action> listeners = new();

    /// <summary>Listeners saved with the scene; they run before code listeners.</summary>
    public List<EventBinding> bindings = new();

    public void AddListener(Action listener) => listeners.Add(listener);
    public void RemoveListener(Action listener) => listeners.Remove(listener);
    public void RemoveAllListeners() => listeners.Clear();
    public int listenerCount => listeners.Count + bindings.Count;

    public void Invoke() => EventDispatch.Raise<Action, object?>(bindings, listeners, null, static (a, _) => a());
}

/// <summary>An event with one argument, which scene bindings may pass on.</summary>
public sealed class GameEvent<T>
{
    readonly List<Action<T>> listeners = new();

    public List<EventBinding> bindings = new();

    public void AddListener(Action<T> listener) => listeners.Add(listener);
    public void RemoveListener(Action<T> listener) => listeners.Remove(listener);
    public void RemoveAllListeners() => listeners.Clear();
    public int listenerCount => listeners.Count + bindings.Count;

    public void Invoke(T value) => EventDispatch.Raise(bindings, listeners, value, static (a, v) => a(v!));
}

internal static class EventDispatch
{
    public static void Raise<TListener, TArg>(List<EventBinding> bindings, List<TListener> listeners, TArg arg, Action<TListener, TArg> call)
        where TListener : Delegate
    {
        foreach (EventBinding b in bindings.ToArray())
        {
            try { b.Invoke(arg); }
            catch (Exception e) { Report(b.target, $"event listener {b.methodName}", e); }
        }
        foreach (TListener l in listeners.ToArray())
        {
            // A listener method of a destroyed component is skipped, like a destroyed binding target.
            if (l.Target is Component { isDestroyed: true }) continue;
            try { call(l, arg); }
            catch (Exception e) { Report(l.Target as Component, $"event listener {l.Method.Name}", e); }
        }
    }

    /// <summary>Events belong to no host: a failure is logged on the listener's host, else on standard error.</summary>
    static void Report(Component? target, string what, Exception e)
    {
        if (target is { isDestroyed: false }) Guard.Report(target, what, e);
        else Console.Error.WriteLine($"[error] {what} failed: {e}");
    }
}
