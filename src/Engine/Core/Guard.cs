namespace CityDrive.Engine;

/// <summary>Runs one component step so that a throwing component is logged and the loop goes on.</summary>
internal static class Guard
{
    public static void Run(Component c, string step, Action action)
    {
        try { action(); }
        catch (Exception e) { Report(c, step, e); }
    }

    public static void Report(Component c, string step, Exception e)
    {
        SceneObject? o = c.ownerOrNull;
        o?.host.log.Exception(e, $"{step} of {c.GetType().Name} on '{o.name}'");
    }
}
