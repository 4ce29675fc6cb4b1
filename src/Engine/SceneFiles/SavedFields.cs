using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace CityDrive.Engine.SceneFiles;

/// <summary>A saved field, or a property marked [Saved]: its name, declared type, and how to read and set it.</summary>
internal sealed record SavedMember(string name, Type type, Func<object, object?> get, Action<object, object?> set);

/// <summary>Which members of a type scene files carry, and which types they save member by member.</summary>
internal static class SavedFields
{
    const BindingFlags Declared = BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly;
    static readonly ConcurrentDictionary<Type, SavedMember[]> membersByType = new();
    static readonly ConcurrentDictionary<Type, bool> plainByType = new();

    /// <summary>
    /// Public instance fields without [NotSaved], then properties marked [Saved], base class first, each class in
    /// declaration order, so that saving the same object always writes the same text. Read-only fields are left
    /// out, except events, whose bindings are filled in place.
    /// </summary>
    public static SavedMember[] Of(Type type) => membersByType.GetOrAdd(type, static t =>
    {
        var chain = new List<Type>();
        for (Type? c = t; c != null && c != typeof(object); c = c.BaseType) chain.Insert(0, c);
        return chain.SelectMany(c => Fields(c).Concat(Properties(c))).ToArray();
    });

    public static SavedMember? Find(Type type, string name)
    {
        foreach (SavedMember m in Of(type))
            if (m.name == name) return m;
        return null;
    }

    public static bool IsEvent(Type t) =>
        t == typeof(GameEvent) || (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(GameEvent<>));

    /// <summary>
    /// A struct or class saved as its members: it must be creatable without arguments, not be a collection, and
    /// keep no state that saving its members alone would lose: in settable properties that are not saved, or in
    /// fields that are all hidden (as a DateTime's are).
    /// </summary>
    public static bool IsPlainData(Type type) => plainByType.GetOrAdd(type, static t =>
    {
        if (t.IsPrimitive || t.IsEnum || t.IsInterface || t.IsAbstract || t.IsPointer || t.ContainsGenericParameters) return false;
        if (typeof(Delegate).IsAssignableFrom(t) || typeof(IEnumerable).IsAssignableFrom(t)) return false;
        if (typeof(Component).IsAssignableFrom(t) || t == typeof(SceneObject) || t == typeof(object)) return false;
        if (!t.IsValueType && t.GetConstructor(Type.EmptyTypes) == null) return false;
        if (Of(t).Length == 0 && t.GetFields(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance).Length > 0) return false;
        return !t.GetProperties(BindingFlags.Public | BindingFlags.Instance)
            .Any(p => p.SetMethod is { IsPublic: true } && !p.IsDefined(typeof(SavedAttribute)) && !p.IsDefined(typeof(NotSavedAttribute)));
    });

    static IEnumerable<SavedMember> Fields(Type c) => c.GetFields(Declared)
        .Where(f => !f.IsDefined(typeof(NotSavedAttribute)) && (!f.IsInitOnly || IsEvent(f.FieldType)))
        .OrderBy(f => f.MetadataToken)
        .Select(f => new SavedMember(f.Name, f.FieldType, f.GetValue, f.SetValue));

    static IEnumerable<SavedMember> Properties(Type c) => c.GetProperties(Declared)
        .Where(p => p.IsDefined(typeof(SavedAttribute)) && p.GetMethod is { IsPublic: true } && p.SetMethod is { IsPublic: true } && p.GetIndexParameters().Length == 0)
        .OrderBy(p => p.MetadataToken)
        .Select(p => new SavedMember(p.Name, p.PropertyType, p.GetValue, p.SetValue));
}
