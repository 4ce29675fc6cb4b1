using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace CityDrive.Engine.SceneFiles;

/// <summary>Reads a field's value back from JSON by the field's declared type; the mirror of <see cref="ValueWriter"/>.</summary>
internal static class ValueReader
{
    /// <summary>
    /// The value for a field of the given type. <paramref name="existing"/> is the field's current value, which
    /// events are filled into.
    /// </summary>
    public static object? Read(JsonElement json, Type declared, object? existing, ReadContext ctx, FieldPath at)
    {
        Type type = Nullable.GetUnderlyingType(declared) ?? declared;
        if (json.ValueKind == JsonValueKind.Null)
        {
            if (type.IsValueType && type == declared) throw ctx.Error(at, $"expected a {ValueWriter.Name(type)}, found null");
            return null;
        }
        if (type == typeof(SceneObject) || typeof(Component).IsAssignableFrom(type)) return ctx.ReadReference(json, type, at, out _);
        if (json.ValueKind == JsonValueKind.Object && !type.IsValueType && type != typeof(string) && Special(json, type, ctx, at, out object? special))
            return special;
        if (type.IsEnum) return Enum(json, type, ctx, at);
        if (type == typeof(string))
        {
            ctx.Expect(json, JsonValueKind.String, at, "a string");
            return json.GetString();
        }
        if (type == typeof(bool))
        {
            if (json.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw ctx.Error(at, $"expected true or false, found {ReadContext.Describe(json)}");
            return json.GetBoolean();
        }
        if (type == typeof(float)) return (float)Real(json, ctx, at);
        if (type == typeof(double)) return Real(json, ctx, at);
        if (ValueWriter.IsInteger(type)) return Integer(json, type, ctx, at);
        if (type == typeof(Vector2)) { float[] v = Floats(json, 2, ctx, at); return new Vector2(v[0], v[1]); }
        if (type == typeof(Vector3)) { float[] v = Floats(json, 3, ctx, at); return new Vector3(v[0], v[1], v[2]); }
        if (type == typeof(Vector4)) { float[] v = Floats(json, 4, ctx, at); return new Vector4(v[0], v[1], v[2], v[3]); }
        if (type == typeof(Quaternion)) { float[] v = Floats(json, 4, ctx, at); return new Quaternion(v[0], v[1], v[2], v[3]); }
        if (type == typeof(Color)) { float[] v = Floats(json, 4, ctx, at); return new Color(v[0], v[1], v[2], v[3]); }
        if (type == typeof(Keyframe)) return Key(json, ctx, at);
        if (type == typeof(Curve)) return Curve(json, ctx, at);
        if (SavedFields.IsEvent(type)) return EventCodec.ReadEvent(json, type, existing, ctx, at);
        if (type == typeof(EventBinding)) return EventCodec.Read(json, inEvent: false, null, ctx, at);
        if (ElementType(type) is { } element) return List(json, type, element, ctx, at);
        if (SavedFields.IsPlainData(type)) return Fields(json, type, ctx, at);
        throw ctx.Error(at, $"a field of type {ValueWriter.Name(type)} cannot be loaded from a scene file");
    }

    /// <summary>The element type of an array or List, else null.</summary>
    public static Type? ElementType(Type t)
    {
        // An array of more than one dimension gives null, and so does a class derived from List,
        // because only the generic definition List<> itself matches.
        if (t.IsArray) return t.GetArrayRank() == 1 ? t.GetElementType() : null;
        return t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>) ? t.GetGenericArguments()[0] : null;
    }

    /// <summary>A reference, an asset by name, or in a copy an outside value, where the field's type allows one.</summary>
    static bool Special(JsonElement json, Type type, ReadContext ctx, FieldPath at, out object? value)
    {
        value = null;
        if (json.TryGetProperty("$asset", out JsonElement name))
        {
            ctx.Expect(name, JsonValueKind.String, at, "an asset name");
            string assetName = name.GetString()!;
            // The file's own meshes win over the registry: while the plan is checked they are not
            // registered yet, and an older mesh may still hold the same name there.
            object? asset = ctx.fileMeshes.GetValueOrDefault(assetName);
            if (asset == null && !ctx.assets.TryGet(assetName, out asset)) throw ctx.Error(at, $"unknown asset '{assetName}': no asset of that name is registered in host.assets");
            if (!type.IsInstanceOfType(asset)) throw ctx.Error(at, $"asset '{assetName}' is a {ValueWriter.Name(asset.GetType())}, not a {ValueWriter.Name(type)}");
            value = asset;
            return true;
        }
        if (json.TryGetProperty("$object", out _) || json.TryGetProperty("$external", out _))
        {
            value = ctx.ReadReference(json, type, at, out Type? target);
            // The test uses the target's type and not the value, because references are read as
            // null while the plan is being checked.
            if (target != null && !type.IsAssignableFrom(target)) throw ctx.Error(at, $"refers to a {target.Name}, not a {ValueWriter.Name(type)}");
            return true;
        }
        return false;
    }

    static object Enum(JsonElement json, Type type, ReadContext ctx, FieldPath at)
    {
        ctx.Expect(json, JsonValueKind.String, at, $"a {type.Name} name");
        string text = json.GetString()!;
        // Case counts, so "red" does not match Red. Names joined by commas, such as "A, B", are
        // accepted and combined.
        if (System.Enum.TryParse(type, text, ignoreCase: false, out object? value)) return value;
        throw ctx.Error(at, $"'{text}' is not a {type.Name} (one of: {string.Join(", ", System.Enum.GetNames(type))})");
    }

    /// <summary>
    /// The largest magnitude a saved real number may have. Whatever a number sets, a place, a size, a force, a
    /// curve, is drawn or simulated in single precision, where NaN, infinities and huge values spread into
    /// everything they touch; the loader refuses them with the field's name rather than the physics failing later.
    /// </summary>
    public const double MaxReal = 1e6;

    /// <summary>
    /// A real number, finite and within <see cref="MaxReal"/>. The strings "NaN", "Infinity" and "-Infinity", which
    /// the writer gives such values, are refused in the same terms.
    /// </summary>
    static double Real(JsonElement json, ReadContext ctx, FieldPath at)
    {
        bool nonFinite = json.ValueKind == JsonValueKind.String && json.GetString() is "NaN" or "Infinity" or "-Infinity";
        if (!nonFinite) ctx.Expect(json, JsonValueKind.Number, at, "a number");
        if (nonFinite || !json.TryGetDouble(out double v) || !double.IsFinite(v) || Math.Abs(v) > MaxReal)
            throw ctx.Error(at, $"every number must be finite and within ±{MaxReal:0}, found {(nonFinite ? json.GetString() : json.GetRawText())}");
        return v;
    }

    static object Integer(JsonElement json, Type type, ReadContext ctx, FieldPath at)
    {
        ctx.Expect(json, JsonValueKind.Number, at, "a whole number");
        // Going through decimal lets 3.0 pass as 3 and stops 3.5. For a byte field 300 is whole
        // but overflows in ChangeType; the empty catch lets it fall to the same error below.
        if (json.TryGetDecimal(out decimal d) && decimal.Truncate(d) == d)
        {
            try { return Convert.ChangeType(d, type, CultureInfo.InvariantCulture); }
            catch (OverflowException) { }
        }
        throw ctx.Error(at, $"{json.GetRawText()} is not a whole number that fits a {type.Name}");
    }

    static float[] Floats(JsonElement json, int count, ReadContext ctx, FieldPath at)
    {
        if (json.ValueKind != JsonValueKind.Array || json.GetArrayLength() != count)
            throw ctx.Error(at, $"expected a list of {count} numbers, found {ReadContext.Describe(json)}");
        var values = new float[count];
        int i = 0;
        foreach (JsonElement e in json.EnumerateArray()) values[i] = (float)Real(e, ctx, at.Index(i++));
        return values;
    }

    static Keyframe Key(JsonElement json, ReadContext ctx, FieldPath at)
    {
        float[] v = Floats(json, 4, ctx, at);
        return new Keyframe(v[0], v[1], v[2], v[3]);
    }

    /// <summary>Keys stay in their saved order, so a curve reads back exactly as it was written.</summary>
    static Curve Curve(JsonElement json, ReadContext ctx, FieldPath at)
    {
        ctx.Expect(json, JsonValueKind.Array, at, "a list of curve keys [time, value, inTangent, outTangent]");
        var curve = new Curve();
        int i = 0;
        foreach (JsonElement k in json.EnumerateArray()) curve.keys.Add(Key(k, ctx, at.Index(i++)));
        return curve;
    }

    static IList List(JsonElement json, Type type, Type element, ReadContext ctx, FieldPath at)
    {
        ctx.Expect(json, JsonValueKind.Array, at, "a list");
        // An array gets its full length now, as it cannot grow, and is filled by index; a List
        // starts empty and is added to. An empty JSON list gives an empty collection, not null.
        IList list = type.IsArray ? Array.CreateInstance(element, json.GetArrayLength()) : (IList)Activator.CreateInstance(type)!;
        int i = 0;
        foreach (JsonElement e in json.EnumerateArray())
        {
            object? value = Read(e, element, null, ctx, at.Index(i));
            if (type.IsArray) list[i] = value;
            else list.Add(value);
            i++;
        }
        return list;
    }

    /// <summary>A plain struct or class: a fresh one with its own defaults, then the saved fields over them.</summary>
    public static object Fields(JsonElement json, Type type, ReadContext ctx, FieldPath at)
    {
        ctx.Expect(json, JsonValueKind.Object, at, $"the fields of a {ValueWriter.Name(type)}");
        // A struct stays boxed in this object variable, so each field.set changes the same
        // instance; unboxing it in between would set fields on a copy. Members missing from the
        // JSON keep what the constructor gave them.
        object value = Activator.CreateInstance(type)!;
        foreach (JsonProperty p in json.EnumerateObject())
        {
            var field = SavedFields.Find(type, p.Name) ?? throw ctx.Error(at.Member(p.Name), $"unknown field: {ValueWriter.Name(type)} has no saved field '{p.Name}'");
            field.set(value, Read(p.Value, field.type, null, ctx, at.Member(p.Name)));
        }
        return value;
    }
}
