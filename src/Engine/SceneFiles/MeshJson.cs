/*
 * Turns a mesh into a JSON object and back. The writer leaves out empty optional lists, and the
 * reader takes a missing list as empty, so the two must change together. Reading refuses bad input
 * with an error that names the mesh. The comparison writes the mesh again and matches the JSON
 * trees, so key order does not matter but an extra empty list does.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using CityDrive.Engine.Rendering;

namespace CityDrive.Engine.SceneFiles;

/// <summary>
/// A mesh held in a scene file, in its "meshes" list: its asset name, vertices, the per-vertex normals, texture
/// coordinates and colours it has, and one triangle list per sub-mesh.
/// </summary>
internal static class MeshJson
{
    /// <summary>
    /// A key that the writer emits but this list lacks would make the reader refuse the saved file.
    /// </summary>
    static readonly string[] Keys = ["name", "vertices", "normals", "uv", "colors", "subMeshes"];

    public static JsonObject Write(Mesh m, string name)
    {
        var values = new ValueWriter(new SaveReferences(name, ReferenceMode.Save), new AssetRegistry());
        var at = new FieldPath("", $"meshes.{name}");
        var json = new JsonObject { ["name"] = name, ["vertices"] = values.Write(m.vertices, typeof(Vector3[]), at) };
        if (m.normals.Length > 0) json["normals"] = values.Write(m.normals, typeof(Vector3[]), at);
        if (m.uv.Length > 0) json["uv"] = values.Write(m.uv, typeof(Vector2[]), at);
        if (m.colors.Length > 0) json["colors"] = values.Write(m.colors, typeof(Color[]), at);
        int[][] subMeshes = Enumerable.Range(0, m.subMeshCount).Select(m.GetTriangles).ToArray();
        json["subMeshes"] = values.Write(subMeshes, typeof(int[][]), at);
        return json;
    }

    public static (string name, Mesh mesh) Read(JsonElement json, ReadContext ctx, int index)
    {
        var at = new FieldPath("", $"meshes[{index}]");
        ctx.Expect(json, JsonValueKind.Object, at, "a mesh");
        foreach (JsonProperty p in json.EnumerateObject())
            if (!Keys.Contains(p.Name)) throw ctx.Error(at, $"unknown key '{p.Name}' in a mesh (known: {string.Join(", ", Keys)})");
        if (!json.TryGetProperty("name", out JsonElement nameJson) || nameJson.ValueKind != JsonValueKind.String || nameJson.GetString() is not { Length: > 0 } name)
            throw ctx.Error(at, "a mesh needs a \"name\"");
        // Once the name is known, errors use it in place of the index: "meshes[2]" becomes, say,
        // "meshes.Road.vertices".
        at = at with { field = $"meshes.{name}" };
        // A missing key or a null result gives an empty array, so the mesh is never handed null.
        T[] Get<T>(string key) =>
            json.TryGetProperty(key, out JsonElement v) ? (T[]?)ValueReader.Read(v, typeof(T[]), null, ctx, at.Member(key)) ?? [] : [];

        var mesh = new Mesh(name);
        try
        {
            mesh.vertices = Get<Vector3>("vertices");
            mesh.normals = Get<Vector3>("normals");
            mesh.uv = Get<Vector2>("uv");
            mesh.colors = Get<Color>("colors");
            int[][] subMeshes = Get<int[]>("subMeshes");
            // With no lists the count is still 1; with three it is 3, which covers the indexes 0
            // to 2 set next.
            mesh.subMeshCount = Math.Max(1, subMeshes.Length);
            for (int i = 0; i < subMeshes.Length; i++) mesh.SetTriangles(subMeshes[i] ?? [], i);
        }
        catch (ArgumentException e)
        {
            // Rethrown so that the error carries the file and mesh name.
            throw ctx.Error(at, e.Message);
        }
        mesh.RecalculateBounds();
        return (name, mesh);
    }

    /// <summary>Whether the mesh holds exactly what its saved form says.</summary>
    public static bool Holds(Mesh m, string name, JsonElement json) =>
        JsonNode.DeepEquals(Write(m, name), JsonNode.Parse(json.GetRawText()));
}
