using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace CityDrive.Engine.SceneFiles;

/// <summary>Which fields of a type scene files carry, and which types they save field by field.</summary>
internal static class SavedFields
{
    static readonly ConcurrentDictionary<Type, FieldInfo[]> fieldsByType = new();
    static readonly ConcurrentDictionary<Type, bool> plainByType = new();

    /// <summary>
    /// Public instance fields without [NotSaved], base class first, each class in declaration order, so that saving
    /// the same object always writes the same text. Read-only fields are left out, except events, whose bindings
    /// are filled in place.
    /// </summary>
    public static FieldInfo[] Of(Type type) => fieldsByType.GetOrAdd(type, static t =>
    {
        var chain = new List<Type>();
        for (Type? c = t; c != null && c != typeof(object); c = c.BaseType) chain.Insert(0, c);
        return chain
            .SelectMany(c => c.GetFields(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly)
                .OrderBy(f => f.MetadataToken))
            .Where(f => !f.IsDefined(typeof(NotSavedAttribute), inherit: true) && (!f.IsInitOnly || IsEvent(f.FieldType)))
            .ToArray();
    });

    public static FieldInfo? Find(Type type, string name)
    {
        foreach (FieldInfo f in Of(type))
            if (f.Name == name) return f;
        return null;
    }

    public static bool IsEvent(Type t) =>
        t == typeof(GameEvent) || (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(GameEvent<>));

    /// <summary>
    /// A struct or class saved as its public fields: it must be creatable without arguments and keep no state in
    /// settable properties or as a collection, which saving its fields alone would lose.
    /// </summary>
    public static bool IsPlainData(Type type) => plainByType.GetOrAdd(type, static t =>
    {
        if (t.IsPrimitive || t.IsEnum || t.IsInterface || t.IsAbstract || t.IsPointer || t.ContainsGenericParameters) return false;
        if (typeof(Delegate).IsAssignableFrom(t) || typeof(IEnumerable).IsAssignableFrom(t)) return false;
        if (typeof(Component).IsAssignableFrom(t) || t == typeof(SceneObject) || t == typeof(object)) return false;
        if (!t.IsValueType && t.GetConstructor(Type.EmptyTypes) == null) return false;
        return !t.GetProperties(BindingFlags.Public | BindingFlags.Instance).Any(p => p.CanWrite);
    });
}
