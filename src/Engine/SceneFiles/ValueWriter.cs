using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using CityDrive.Engine.Rendering;

namespace CityDrive.Engine.SceneFiles;

/// <summary>
/// Turns a field's value into JSON by the field's declared type, so that <see cref="ValueReader"/> can read it back
/// by the same type: numbers, strings, bools, enums by name, vectors, quaternions and colours as arrays, curves as
/// arrays of keys, lists, plain structs and classes as objects of their fields, references, assets by name, events.
/// </summary>
internal sealed class ValueWriter(SaveReferences refs, AssetRegistry assets)
{
    /// <summary>The plain classes being written, outermost first, to refuse a value that contains itself.</summary>
    readonly HashSet<object> open = new(ReferenceEqualityComparer.Instance);

    readonly List<Mesh> held = [];

    public SaveReferences references => refs;

    /// <summary>The meshes held in files that the written values referred to, in the order first met.</summary>
    public IReadOnlyList<Mesh> heldMeshes => held;

    public JsonNode? Write(object? value, Type declared, FieldPath at)
    {
        if (value == null) return null;
        Type type = Nullable.GetUnderlyingType(declared) ?? declared;
        switch (value)
        {
            case SceneObject o: return refs.ToObject(o, at);
            case Component c: return refs.ToComponent(c, at);
        }
        if (!value.GetType().IsValueType && value is not string && assets.NameOf(value) is { } asset)
        {
            if (value is Mesh m && assets.IsHeldInFiles(m) && !held.Contains(m)) held.Add(m);
            return new JsonObject { ["$asset"] = asset };
        }
        if (type.IsEnum) return JsonValue.Create(value.ToString());
        switch (value)
        {
            case string s when type == typeof(string): return JsonValue.Create(s);
            case bool b when type == typeof(bool): return JsonValue.Create(b);
            case float f when type == typeof(float): return Number(f);
            case double d when type == typeof(double): return Number(d);
            case Vector2 v when type == typeof(Vector2): return Numbers(v.X, v.Y);
            case Vector3 v when type == typeof(Vector3): return Numbers(v.X, v.Y, v.Z);
            case Vector4 v when type == typeof(Vector4): return Numbers(v.X, v.Y, v.Z, v.W);
            case Quaternion q when type == typeof(Quaternion): return Numbers(q.X, q.Y, q.Z, q.W);
            case Color c when type == typeof(Color): return Numbers(c.r, c.g, c.b, c.a);
            case Keyframe k when type == typeof(Keyframe): return Key(k);
            case Curve c when type == typeof(Curve): return new JsonArray(c.keys.Select(k => (JsonNode)Key(k)).ToArray());
            case EventBinding b when type == typeof(EventBinding): return EventCodec.Write(b, this, at);
        }
        if (IsInteger(type) && value.GetType() == type) return JsonValue.Create(Convert.ToDecimal(value, CultureInfo.InvariantCulture));
        if (SavedFields.IsEvent(type) && value.GetType() == type) return EventCodec.WriteEvent(value, this, at);
        if (ValueReader.ElementType(type) is { } element && value is IList list) return List(list, element, at);
        if (value.GetType() == type && SavedFields.IsPlainData(type)) return Fields(value, at);
        return refs.Outside(value, at, Unsavable(value, type));
    }

    /// <summary>The saved fields of a plain struct or class, all of them, in field order.</summary>
    public JsonNode Fields(object value, FieldPath at)
    {
        if (!value.GetType().IsValueType && !open.Add(value))
            return refs.Outside(value, at, "holds a value that contains itself; a scene file holds trees of values, not cycles");
        var json = new JsonObject();
        foreach (SavedMember f in SavedFields.Of(value.GetType()))
            json[f.name] = Write(f.get(value), f.type, at.Member(f.name));
        open.Remove(value);
        return json;
    }

    JsonArray List(IList list, Type element, FieldPath at)
    {
        var json = new JsonArray();
        for (int i = 0; i < list.Count; i++) json.Add(Write(list[i], element, at.Index(i)));
        return json;
    }

    static JsonArray Key(Keyframe k) => Numbers(k.time, k.value, k.inTangent, k.outTangent);

    static JsonArray Numbers(params float[] values) => new(values.Select(v => (JsonNode)Number(v)).ToArray());

    /// <summary>
    /// JSON has no NaN or infinities; they are written as the strings .NET prints for them, which the loader refuses
    /// naming the field, so such a value shows where it was saved instead of in the physics later.
    /// </summary>
    static JsonValue Number(float f) => float.IsFinite(f) ? JsonValue.Create(f) : JsonValue.Create(f.ToString(CultureInfo.InvariantCulture));

    static JsonValue Number(double d) => double.IsFinite(d) ? JsonValue.Create(d) : JsonValue.Create(d.ToString(CultureInfo.InvariantCulture));

    public static bool IsInteger(Type t) => Type.GetTypeCode(t) is >= TypeCode.SByte and <= TypeCode.UInt64 && !t.IsEnum;

    static string Unsavable(object value, Type declared)
    {
        string what = value.GetType() == declared ? $"a {Name(declared)}" : $"a {Name(value.GetType())} in a field of type {Name(declared)}";
        return $"holds {what}, which a scene file cannot hold; register the value in host.assets or mark the field [NotSaved]";
    }

    public static string Name(Type t) => t.IsGenericType
        ? $"{t.Name[..t.Name.IndexOf('`')]}<{string.Join(", ", t.GetGenericArguments().Select(Name))}>"
        : t.Name;
}
