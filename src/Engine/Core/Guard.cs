namespace CityDrive.Engine;

/// <summary>Runs one component step so that a throwing component is logged and the loop goes on.</summary>
internal static class Guard
{
    public static void Run(Component c, string step, Action action)
    {
        try { action(); }
        catch (Exception e) { Report(c, step, e); }
    }

    /// <summary>
    /// Runs a step that takes an argument (a collider, a collision) through a static delegate: physics callbacks
    /// reach every behaviour of a touching object each step, and a closure per call would be garbage.
    /// </summary>
    public static void Run<TArg>(Behaviour b, string step, Action<Behaviour, TArg> action, TArg arg)
    {
        try { action(b, arg); }
        catch (Exception e) { Report(b, step, e); }
    }

    public static void Report(Component c, string step, Exception e)
    {
        SceneObject? o = c.ownerOrNull;
        o?.host.log.Exception(e, $"{step} of {c.GetType().Name} on '{o.name}'");
    }
}
