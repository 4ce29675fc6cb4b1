using System.Reflection;

namespace CityDrive.Engine;

/// <summary>
/// A listener saved with the scene: a method of a target component, called with nothing, a constant, or the
/// event's own argument.
/// </summary>
public sealed class EventBinding
{
    MethodInfo? method;

    public EventBinding() { }

    public EventBinding(Component target, string methodName, EventArgumentMode mode = EventArgumentMode.None, object? constant = null)
    {
        this.target = target;
        this.methodName = methodName;
        this.mode = mode;
        this.constant = constant;
    }

    public Component? target;
    public string methodName = "";
    public EventArgumentMode mode;

    /// <summary>The constant argument: a number, string, bool, enum, or an engine object reference.</summary>
    public object? constant;

    /// <summary>Calls the target; false when the target is gone (destroyed or missing), so the caller skips it.</summary>
    internal bool Invoke(object? passed)
    {
        if (target == null || target.isDestroyed) return false;
        method ??= Resolve();
        object?[]? args = mode switch
        {
            EventArgumentMode.None => null,
            EventArgumentMode.Constant => [constant],
            _ => [passed],
        };
        try { method.Invoke(target, args); }
        catch (TargetInvocationException e) when (e.InnerException != null) { throw e.InnerException; }
        return true;
    }

    MethodInfo Resolve()
    {
        int arity = mode == EventArgumentMode.None ? 0 : 1;
        return FindMethod(target!.GetType(), methodName, arity) ?? throw new MissingMethodException(
            $"{target.GetType().Name} on '{target.name}' has no method '{methodName}' taking {arity} argument(s).");
    }

    /// <summary>
    /// The method a binding of a component of <paramref name="type"/> calls: by name and number of arguments. Static
    /// methods count too, for entry points that belong to a component's class rather than to one component.
    /// </summary>
    internal static MethodInfo? FindMethod(Type type, string name, int arity)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;
        foreach (MethodInfo m in type.GetMethods(flags))
            if (m.Name == name && m.GetParameters().Length == arity) return m;
        return null;
    }
}
