using System.Text.Json;
using CityDrive.Engine.Rendering;

namespace CityDrive.Engine.SceneFiles;

/// <summary>
/// What reading values needs beyond the JSON: the file's objects by id, the host's assets, and whether this is the
/// checking pass (every reference is verified against the plan, nothing exists yet, references read as null) or
/// the pass that fills the created components.
/// </summary>
internal sealed class ReadContext(string fileName, AssetRegistry assetRegistry, IReadOnlyList<object>? externals)
{
    public string file => fileName;
    public AssetRegistry assets => assetRegistry;
    public Dictionary<int, ObjectPlan> objects { get; } = new();

    /// <summary>The meshes the file holds, by asset name; they are registered once the file has passed its checks.</summary>
    public Dictionary<string, Mesh> fileMeshes { get; } = new(StringComparer.Ordinal);

    /// <summary>True while the file is being checked, before any object is made.</summary>
    public bool checking { get; set; } = true;

    public SceneFileException Error(FieldPath at, string problem) =>
        new(fileName, at.objectName.Length == 0 ? null : at.objectName, at.field.Length == 0 ? null : at.field, problem);

    public void Expect(JsonElement json, JsonValueKind kind, FieldPath at, string what)
    {
        if (json.ValueKind != kind) throw Error(at, $"expected {what}, found {Describe(json)}");
    }

    public static string Describe(JsonElement json) => json.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "a list",
        JsonValueKind.String => $"the string \"{json.GetString()}\"",
        JsonValueKind.Number => $"the number {json.GetRawText()}",
        JsonValueKind.True or JsonValueKind.False => json.GetRawText(),
        _ => "null",
    };

    /// <summary>
    /// Reads <c>{"$object": id}</c> (an object, or its transform) or <c>{"$object": id, "$component": i}</c>, or in a
    /// copy <c>{"$external": i}</c>; checks that the target exists and suits the field's type.
    /// </summary>
    public object? ReadReference(JsonElement json, Type type, FieldPath at, out Type? targetType)
    {
        targetType = null;
        if (json.ValueKind == JsonValueKind.Null) return null;
        Expect(json, JsonValueKind.Object, at, $"a reference to a {ValueWriter.Name(type)}");
        if (json.TryGetProperty("$external", out JsonElement external) && externals != null)
        {
            object value = externals[external.GetInt32()];
            targetType = value.GetType();
            return value;
        }
        int? id = null, component = null;
        foreach (JsonProperty p in json.EnumerateObject())
        {
            switch (p.Name)
            {
                case "$object": id = Id(p.Value, at); break;
                case "$component": component = Id(p.Value, at); break;
                default: throw Error(at, $"unknown key '{p.Name}' in a reference (known: $object, $component)");
            }
        }
        if (id is not { } objectId) throw Error(at, "a reference needs \"$object\"");
        if (!objects.TryGetValue(objectId, out ObjectPlan? target)) throw Error(at, $"dangling reference: no object has id {objectId}");
        if (at.inTemplate && !target.isTemplate)
            throw Error(at, $"refers to scene object '{target.name}'; a template outlives scenes, so it may refer only to templates");

        if (type == typeof(SceneObject))
        {
            if (component != null) throw Error(at, $"the field holds a scene object, but the reference names component {component} of '{target.name}'");
            targetType = typeof(SceneObject);
            return checking ? null : target.created;
        }
        if (component is not { } index)
        {
            if (!type.IsAssignableFrom(typeof(Transform)))
                throw Error(at, $"refers to the transform of '{target.name}', but the field needs a {ValueWriter.Name(type)}; add \"$component\"");
            targetType = typeof(Transform);
            return checking ? null : target.created!.transform;
        }
        if (index >= target.components.Count)
            throw Error(at, $"dangling reference: object '{target.name}' (id {objectId}) has no component {index}");
        targetType = target.components[index].type;
        if (!type.IsAssignableFrom(targetType))
            throw Error(at, $"component {index} of '{target.name}' is a {targetType.Name}, not a {ValueWriter.Name(type)}");
        return checking ? null : target.createdComponents[index];
    }

    int Id(JsonElement json, FieldPath at) =>
        json.ValueKind == JsonValueKind.Number && json.TryGetInt32(out int v) && v >= 0 ? v : throw Error(at, $"expected an id, found {Describe(json)}");
}
