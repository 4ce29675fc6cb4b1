using System.Collections.Concurrent;

namespace CityDrive.Engine.SceneFiles;

/// <summary>
/// Component types by the name a file gives them: "Namespace.Type, Assembly", which also loads an assembly nothing
/// has touched yet. Only component types that can be added are accepted.
/// </summary>
internal static class ComponentTypes
{
    static readonly ConcurrentDictionary<string, Type> byName = new();

    public static string NameOf(Type type) => $"{type.FullName}, {type.Assembly.GetName().Name}";

    public static Type Resolve(string name, ReadContext ctx, FieldPath at)
    {
        if (byName.TryGetValue(name, out Type? known)) return known;
        Type? type;
        try { type = Type.GetType(name, throwOnError: false); }
        catch (Exception e) when (e is ArgumentException or IOException or BadImageFormatException) { type = null; }
        if (type == null) throw ctx.Error(at, $"unknown component type '{name}'");
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type == typeof(Transform) || type.GetConstructor(Type.EmptyTypes) == null)
            throw ctx.Error(at, $"'{name}' is not a component type that can be added (the transform comes with every object)");
        return byName.GetOrAdd(name, type);
    }
}
