/*
 * Turns the JSON of a scene file into object plans in two passes. Parse reads meshes, then scene
 * objects, then templates, filling the shared ReadContext with meshes by name and objects by id,
 * while component field values stay raw JSON. Check then runs those values through ReadFields with
 * no component to set. SceneLoad calls Parse and Check before it makes an object, later clears
 * context.checking, and calls ReadFields again with the real components, so both passes go through
 * the same reading code.
 */
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using CityDrive.Engine.Rendering;

namespace CityDrive.Engine.SceneFiles;

/// <summary>
/// A scene file parsed and checked in full: structure, component types, field names, values, references and assets.
/// Only a plan that passed every check is turned into objects, so a bad file leaves nothing behind.
/// </summary>
internal sealed class ScenePlan
{
    /// <summary>
    /// Used only for the wording of the unknown-key error. The switch in ParseObject decides what
    /// is accepted, so a new key has to be added in both places.
    /// </summary>
    static readonly string[] ObjectKeys = ["id", "name", "tag", "active", "parent", "position", "rotation", "scale", "components"];

    /// <summary>
    /// Shared by parsing, checking and loading: it carries the file name, the meshes and objects
    /// found so far, and the checking flag.
    /// </summary>
    public required ReadContext context;

    /// <summary>Scene objects, then templates, each list with parents before their children.</summary>
    public readonly List<ObjectPlan> objects = new();

    /// <summary>
    /// Filtered anew from the object list on each enumeration, so it is complete only once Parse
    /// has returned.
    /// </summary>
    public IEnumerable<ObjectPlan> templateRoots => objects.Where(o => o.isTemplate && o.parent == null);

    public static ScenePlan Parse(JsonElement root, ReadContext ctx)
    {
        var plan = new ScenePlan { context = ctx };
        var top = new FieldPath("", "");
        if (root.ValueKind != JsonValueKind.Object) throw new SceneFileException(ctx.file, null, null, $"expected an object with \"objects\", found {ReadContext.Describe(root)}");
        foreach (JsonProperty p in root.EnumerateObject())
        {
            if (p.Name is not ("objects" or "templates" or "meshes"))
                throw new SceneFileException(ctx.file, null, null, $"unknown key '{p.Name}' (known: objects, templates, meshes)");
            ctx.Expect(p.Value, JsonValueKind.Array, top with { field = p.Name }, p.Name == "meshes" ? "a list of meshes" : "a list of objects");
        }
        // The file's own meshes first: the objects' fields refer to them by name.
        if (root.TryGetProperty("meshes", out JsonElement meshes)) plan.ParseMeshes(meshes);
        // Objects come before templates, and both lists share one set of ids. An id used in
        // "objects" therefore cannot be used again in "templates".
        if (root.TryGetProperty("objects", out JsonElement objects)) plan.ParseList(objects, isTemplate: false);
        if (root.TryGetProperty("templates", out JsonElement templates)) plan.ParseList(templates, isTemplate: true);
        return plan;
    }

    /// <summary>Checks every saved field value, with references checked against the plan and read as null.</summary>
    public void Check()
    {
        // Runs after the whole file is parsed, when context.objects knows every id, so a field may
        // refer to an object further down the file. The flag stays set until SceneLoad clears it
        // before applying the values.
        context.checking = true;
        foreach (ObjectPlan o in objects)
            for (int i = 0; i < o.components.Count; i++) ReadFields(o, i, apply: null);
    }

    /// <summary>Reads a component's saved fields and, when given the component, sets them on it.</summary>
    public void ReadFields(ObjectPlan o, int index, Component? apply)
    {
        ComponentPlan c = o.components[index];
        // A component saved without "fields" carries a default JsonElement, which cannot be
        // enumerated. Returning here leaves it with the values its constructor set.
        if (c.fields.ValueKind == JsonValueKind.Undefined) return;
        foreach (JsonProperty p in c.fields.EnumerateObject())
        {
            FieldPath at = o.At($"{c.type.Name}.{p.Name}");
            var field = SavedFields.Find(c.type, p.Name)
                ?? throw context.Error(at, $"unknown field: {c.type.Name} has no saved field '{p.Name}'");
            try
            {
                // The current value is passed only when applying, because events are filled into
                // the instance the component already has. During the check there is no component,
                // so null goes in and the result is dropped.
                object? value = ValueReader.Read(p.Value, field.type, apply == null ? null : field.get(apply), context, at);
                if (apply != null) field.set(apply, value);
            }
            catch (Exception e) when (e is not SceneFileException)
            {
                // Reflection wraps an exception thrown by the called code in a
                // TargetInvocationException, whose own message says nothing about the cause. The
                // inner one is reported instead, with the object and field.
                Exception cause = e is TargetInvocationException { InnerException: { } inner } ? inner : e;
                throw new SceneFileException(context.file, at.objectName, at.field, $"reading the value failed: {cause.Message}", cause);
            }
        }
    }

    /// <summary>
    /// The meshes the file holds. One loaded before under the same name and unchanged is used again, so objects of
    /// both loads share it; a name that an asset made in code has is refused, as the file would replace that asset.
    /// </summary>
    void ParseMeshes(JsonElement list)
    {
        int index = 0;
        foreach (JsonElement json in list.EnumerateArray())
        {
            (string name, Mesh mesh) = MeshJson.Read(json, context, index++);
            var at = new FieldPath("", $"meshes.{name}");
            if (context.fileMeshes.ContainsKey(name)) throw context.Error(at, $"the file holds two meshes named '{name}'");
            if (context.assets.TryGet(name, out object? registered))
            {
                // Only a mesh that itself came from a file may share its name with one in this
                // file.
                if (!context.assets.IsHeldInFiles(registered))
                    throw context.Error(at, $"the file's mesh '{name}' has the name of an asset made in code; a held mesh needs a name of its own");
                // Taking over the loaded instance also makes SceneLoad.RegisterMeshes skip it,
                // since the registered mesh is then the same object. A mesh whose content changed
                // stays the new one and is registered under the name when the load starts.
                if (registered is Mesh loaded && MeshJson.Holds(loaded, name, json)) mesh = loaded;
            }
            context.fileMeshes.Add(name, mesh);
        }
    }

    void ParseList(JsonElement list, bool isTemplate)
    {
        int index = 0;
        foreach (JsonElement json in list.EnumerateArray())
        {
            ObjectPlan o = ParseObject(json, isTemplate, index++);
            objects.Add(o);
        }
    }

    ObjectPlan ParseObject(JsonElement json, bool isTemplate, int index)
    {
        ReadContext ctx = context;
        string list = isTemplate ? "templates" : "objects";
        // Until the name is known, errors identify the object by its place, such as "objects[3]"
        // for the fourth entry.
        var top = new FieldPath($"{list}[{index}]", "");
        ctx.Expect(json, JsonValueKind.Object, top with { field = list }, "an object");
        string name = json.TryGetProperty("name", out JsonElement n) && n.ValueKind == JsonValueKind.String
            ? n.GetString()!
            : throw ctx.Error(top with { field = "name" }, "every object needs a \"name\" string");
        var at = new FieldPath(name, "", isTemplate);
        // TryGetInt32 throws on anything but a JSON number, so the kind is tested first. It
        // returns false for 1.5 or 3000000000, which are refused along with negative ids.
        if (!json.TryGetProperty("id", out JsonElement idJson) || idJson.ValueKind != JsonValueKind.Number || !idJson.TryGetInt32(out int id) || id < 0)
            throw ctx.Error(at with { field = "id" }, "every object needs an \"id\", a whole number from 0 up");
        if (ctx.objects.ContainsKey(id)) throw ctx.Error(at with { field = "id" }, $"id {id} is given to '{ctx.objects[id].name}' already");

        var o = new ObjectPlan { id = id, name = name, isTemplate = isTemplate, json = json };
        foreach (JsonProperty p in json.EnumerateObject())
        {
            FieldPath here = at with { field = p.Name };
            switch (p.Name)
            {
                case "id" or "name": break;
                case "tag": o.tag = (string)ValueReader.Read(p.Value, typeof(string), null, ctx, here)!; break;
                case "active": o.active = (bool)ValueReader.Read(p.Value, typeof(bool), null, ctx, here)!; break;
                case "parent": o.parent = Parent(p.Value, o, here); break;
                case "position": o.position = Pose<Vector3>(p.Value, here); break;
                case "rotation":
                    o.rotation = Pose<Quaternion>(p.Value, here);
                    // Compares the squared length, so the limit is a length of about 0.000001. [0,
                    // 0, 0, 2] passes with 4 and is not normalised here; [0, 0, 0, 0.0000001]
                    // gives 1e-14 and is refused.
                    if (o.rotation.LengthSquared() < 1e-12f) throw ctx.Error(here, "a rotation cannot be all zeros");
                    break;
                case "scale": o.scale = Pose<Vector3>(p.Value, here); break;
                case "components": ParseComponents(p.Value, o, here); break;
                default: throw ctx.Error(here, $"unknown key '{p.Name}' (known: {string.Join(", ", ObjectKeys)})");
            }
        }
        // Added only after its keys are read, so an object naming its own id as parent finds
        // nothing and fails. Parents thus always point backwards and cannot form a loop.
        ctx.objects.Add(id, o);
        return o;
    }

    /// <summary>A pose part as read; the reader has checked every number of it.</summary>
    T Pose<T>(JsonElement json, FieldPath at) where T : struct => (T)ValueReader.Read(json, typeof(T), null, context, at)!;

    /// <summary>A parent is an earlier object of the same list, so a file is read in one pass, parents first.</summary>
    ObjectPlan Parent(JsonElement json, ObjectPlan o, FieldPath at)
    {
        // An explicit null is refused too; a root object leaves the key out.
        if (json.ValueKind != JsonValueKind.Number || !json.TryGetInt32(out int id))
            throw context.Error(at, $"expected the id of the parent object, found {ReadContext.Describe(json)}");
        if (!context.objects.TryGetValue(id, out ObjectPlan? parent))
            throw context.Error(at, $"dangling reference: no object with id {id} comes before '{o.name}' in the file");
        // Reached when a template names a scene object. The reverse case fails above as a dangling
        // reference, because templates are not parsed yet when scene objects are.
        if (parent.isTemplate != o.isTemplate)
            throw context.Error(at, $"'{parent.name}' is {(parent.isTemplate ? "a template" : "a scene object")}; a parent must be in the same list as its child");
        return parent;
    }

    void ParseComponents(JsonElement json, ObjectPlan o, FieldPath at)
    {
        context.Expect(json, JsonValueKind.Array, at, "a list of components");
        int i = 0;
        foreach (JsonElement c in json.EnumerateArray())
        {
            FieldPath here = at.Index(i++);
            context.Expect(c, JsonValueKind.Object, here, "a component");
            string? typeName = null;
            bool enabled = true;
            // Stays Undefined when the key is missing, which ReadFields takes as nothing to set.
            JsonElement fields = default;
            foreach (JsonProperty p in c.EnumerateObject())
            {
                switch (p.Name)
                {
                    case "type": typeName = (string)ValueReader.Read(p.Value, typeof(string), null, context, here.Member("type"))!; break;
                    case "enabled": enabled = (bool)ValueReader.Read(p.Value, typeof(bool), null, context, here.Member("enabled"))!; break;
                    case "fields": context.Expect(p.Value, JsonValueKind.Object, here.Member("fields"), "an object of field values"); fields = p.Value; break;
                    default: throw context.Error(here, $"unknown key '{p.Name}' in a component (known: type, enabled, fields)");
                }
            }
            // Also catches "type": null, which the reader returns as a null string.
            if (typeName == null) throw context.Error(here, "a component needs a \"type\"");
            Type type = ComponentTypes.Resolve(typeName, context, here.Member("type"));
            // Tested after the loop because the keys may come in any order. SceneLoad sets the
            // switch only on a Behaviour, so a false on another component would otherwise be lost
            // silently; true is accepted on any type.
            if (!enabled && !typeof(Behaviour).IsAssignableFrom(type))
                throw context.Error(here.Member("enabled"), $"{type.Name} is not a behaviour and cannot be switched off");
            // The position in this list is the index that ReadFields and
            // ObjectPlan.createdComponents share, so file order must be kept.
            o.components.Add(new ComponentPlan(type, enabled, fields));
        }
    }
}
