/*
 * Turns live objects into a JSON document that ScenePlan can parse again. Write first runs both
 * lists through Number, which enters each object in the shared SaveReferences, and only then
 * writes them, so a field can refer to a later object or a template. WriteObject leaves out what
 * has its usual value, and WriteComponent compares each saved field with the cached result of
 * DefaultsOf. The ValueWriter gathers held meshes as it meets them in fields, so the meshes
 * section has to come last.
 */
using System.Numerics;
using System.Reflection;
using System.Text.Json.Nodes;

namespace CityDrive.Engine.SceneFiles;

/// <summary>
/// Writes objects as a scene-file document. Ids run from 1 in the order the objects are written (parents first),
/// so a loaded file saves with the same ids. A component saves only the fields whose values differ from what its
/// constructor sets, so defaults changed in code reach every scene that kept them.
/// </summary>
internal sealed class SceneWriter
{
    readonly SaveReferences refs;
    readonly ValueWriter values;
    /// <summary>
    /// Kept apart from values, with references of its own in Defaults mode, so that writing a fresh
    /// component's fields adds nothing to the ids or held meshes of the document.
    /// </summary>
    readonly ValueWriter defaultValues;
    readonly Dictionary<Type, Dictionary<string, JsonNode?>> defaults = new();

    SceneWriter(SaveReferences refs, AssetRegistry assets)
    {
        this.refs = refs;
        values = new ValueWriter(refs, assets);
        defaultValues = new ValueWriter(new SaveReferences(refs.file, ReferenceMode.Defaults), assets);
    }

    public static JsonObject Write(IEnumerable<SceneObject> roots, IEnumerable<SceneObject> templates, SaveReferences refs, AssetRegistry assets)
    {
        var writer = new SceneWriter(refs, assets);
        List<SceneObject> sceneObjects = writer.Number(roots, isTemplate: false);
        List<SceneObject> templateObjects = writer.Number(templates, isTemplate: true);
        var document = new JsonObject { ["objects"] = writer.WriteList(sceneObjects, false) };
        if (templateObjects.Count > 0) document["templates"] = writer.WriteList(templateObjects, true);
        // A copy in memory refers to the same meshes; a file carries the ones no code makes.
        if (refs.referenceMode == ReferenceMode.Save && writer.values.heldMeshes.Count > 0)
            document["meshes"] = new JsonArray(writer.values.heldMeshes.Select(m => (JsonNode)MeshJson.Write(m, assets.NameOf(m)!)).ToArray());
        return document;
    }

    List<SceneObject> Number(IEnumerable<SceneObject> roots, bool isTemplate)
    {
        var list = new List<SceneObject>();
        // An object that refs.Add turns down gets no place in the list, and so no entry in the
        // document.
        foreach (SceneObject root in roots)
            foreach (SceneObject o in SaveReferences.Subtree(root))
                if (refs.Add(o, isTemplate)) list.Add(o);
        return list;
    }

    JsonArray WriteList(List<SceneObject> objects, bool isTemplate)
    {
        // Holds what this list has written so far, so "parent" can only name an earlier object of
        // the same list, as ScenePlan.Parent demands. An object whose parent is not in it is
        // written without the key and loads as a root.
        var written = new HashSet<SceneObject>();
        var json = new JsonArray();
        foreach (SceneObject o in objects)
        {
            json.Add(WriteObject(o, written, isTemplate));
            written.Add(o);
        }
        return json;
    }

    JsonObject WriteObject(SceneObject o, HashSet<SceneObject> written, bool isTemplate)
    {
        refs.TryGetId(o, out int id);
        var json = new JsonObject { ["id"] = id, ["name"] = o.name };
        if (o.tag != Tags.Untagged) json["tag"] = o.tag;
        if (!o.activeSelf) json["active"] = false;
        Transform t = o.transform;
        // A parent outside the written objects (a copied object's, a template's holder) is not saved.
        if (t.parent?.sceneObject is { } parent && written.Contains(parent) && refs.TryGetId(parent, out int parentId)) json["parent"] = parentId;
        var at = new FieldPath(o.name, "", isTemplate);
        if (t.localPosition != Vector3.Zero) json["position"] = values.Write(t.localPosition, typeof(Vector3), at with { field = "position" });
        if (t.localRotation != Quaternion.Identity) json["rotation"] = values.Write(t.localRotation, typeof(Quaternion), at with { field = "rotation" });
        if (t.localScale != Vector3.One) json["scale"] = values.Write(t.localScale, typeof(Vector3), at with { field = "scale" });
        var components = new JsonArray();
        foreach (Component c in SaveReferences.SavedComponents(o)) components.Add(WriteComponent(c, at));
        if (components.Count > 0) json["components"] = components;
        return json;
    }

    JsonObject WriteComponent(Component c, FieldPath at)
    {
        Type type = c.GetType();
        Dictionary<string, JsonNode?> fresh = DefaultsOf(type, at);
        var fields = new JsonObject();
        foreach (SavedMember f in SavedFields.Of(type))
        {
            JsonNode? value = values.Write(f.get(c), f.type, at with { field = $"{type.Name}.{f.name}" });
            // Both sides are compared as JSON, so a list or plain object with the same content as
            // the default is left out even though it is another instance.
            if (!JsonNode.DeepEquals(value, fresh[f.name])) fields[f.name] = value;
        }
        var json = new JsonObject { ["type"] = ComponentTypes.NameOf(type) };
        // ParseComponents takes a component as enabled when the key is missing, so only the off
        // state needs writing.
        if (c is Behaviour { enabled: false }) json["enabled"] = false;
        if (fields.Count > 0) json["fields"] = fields;
        return json;
    }

    /// <summary>The field values a newly made component of the type has.</summary>
    Dictionary<string, JsonNode?> DefaultsOf(Type type, FieldPath at)
    {
        // One fresh instance per type serves the whole document. The cached nodes are only
        // compared and never added to the output, since a JsonNode can have just one parent.
        if (defaults.TryGetValue(type, out var known)) return known;
        object fresh;
        // The constructor runs on a component that belongs to no scene object, so it must work
        // without one.
        try { fresh = Activator.CreateInstance(type)!; }
        catch (TargetInvocationException e)
        {
            throw new SceneFileException(refs.file, at.objectName, null, $"making a fresh {type.Name} to learn its defaults failed: {e.InnerException?.Message}", e);
        }
        var values = new Dictionary<string, JsonNode?>();
        foreach (SavedMember f in SavedFields.Of(type))
            values[f.name] = defaultValues.Write(f.get(fresh), f.type, at with { field = $"{type.Name}.{f.name}" });
        defaults[type] = values;
        return values;
    }
}
