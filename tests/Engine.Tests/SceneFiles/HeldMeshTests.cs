/*
 * Checks that a mesh registered with RegisterHeldInFiles is written into the scene files that
 * refer to it and comes back as one shared mesh. Bent builds a small mesh, and SavedScene puts it
 * on some renderers in a host of its own and returns only the text. The tests then load that text
 * into a new host, or damage it first and expect a SceneFileException. The name 'bent (track)' and
 * the triangle list [1, 3, 2] are repeated in the expected texts and edits, so they must change
 * together.
 */
using CityDrive.Testing;
using System.Numerics;
using CityDrive.Engine;
using CityDrive.Engine.Rendering;
using CityDrive.Engine.SceneFiles;
using Xunit;

namespace Engine.Tests.SceneFiles;

/// <summary>Meshes no code makes travel inside the scene files that refer to them.</summary>
public class HeldMeshTests
{
    /// <summary>
    /// Four vertices in two submeshes, so a load that dropped or merged a triangle list would show
    /// when GetTriangles(0) and GetTriangles(1) are compared.
    /// </summary>
    static Mesh Bent()
    {
        var m = new Mesh("bent")
        {
            vertices = [new(0, 0, 0), new(1, 0.25f, 0), new(0, 0.5f, 1), new(1, 1, 1)],
            uv = [Vector2.Zero, Vector2.UnitX, Vector2.UnitY, Vector2.One],
        };
        m.subMeshCount = 2;
        m.SetTriangles([0, 1, 2], 0);
        // This list appears in the saved text as [1, 3, 2], which the "index" case searches for.
        // In another order, that Replace would find nothing and the file would stay valid.
        m.SetTriangles([1, 3, 2], 1);
        m.RecalculateNormals();
        return m;
    }

    static string SavedScene(Mesh mesh, int renderers = 2)
    {
        using var host = TestHosts.Headless();
        host.assets.RegisterHeldInFiles("bent (track)", mesh);
        for (int i = 0; i < renderers; i++) new SceneObject(host, $"Part {i}").AddComponent<MeshRenderer>().mesh = mesh;
        return SceneFile.SaveToString(host.scenes.activeScene);
    }

    [Fact]
    public void AHeldMesh_IsSavedOnce_AndLoadsSharedWithItsData()
    {
        Mesh original = Bent();
        string saved = SavedScene(original);
        // Two renderers refer to the mesh, so writing it once per renderer would give two matches
        // here.
        Assert.Single(System.Text.RegularExpressions.Regex.Matches(saved, "\"vertices\""));

        using var host = TestHosts.Headless();
        IReadOnlyList<SceneObject> roots = SceneFile.LoadFromString(host, saved, "track.json");
        Mesh[] loaded = roots.Select(o => o.GetComponent<MeshRenderer>()!.mesh!).Distinct().ToArray();
        Mesh m = Assert.Single(loaded);
        Assert.Equal(original.vertices, m.vertices);
        Assert.Equal(original.normals, m.normals);
        Assert.Equal(original.uv, m.uv);
        Assert.Equal([original.GetTriangles(0), original.GetTriangles(1)], [m.GetTriangles(0), m.GetTriangles(1)]);
        Assert.Equal(original.bounds, m.bounds);
        Assert.True(host.assets.IsHeldInFiles(m));
        // Must come before the second load, which adds its objects to the same active scene and so
        // would change the text.
        Assert.Equal(saved, SceneFile.SaveToString(host.scenes.activeScene));

        // The same file loaded again shares the mesh with the first load's objects.
        IReadOnlyList<SceneObject> again = SceneFile.LoadFromString(host, saved, "track.json");
        Assert.Same(m, again[0].GetComponent<MeshRenderer>()!.mesh);
    }

    [Fact]
    public void ACopy_SharesTheHeldMesh_AndACodeMadeAssetIsNeverWrittenOut()
    {
        using var host = TestHosts.Headless();
        Mesh held = Bent(), made = Bent();
        host.assets.RegisterHeldInFiles("bent (track)", held);
        host.assets.Register("bent", made);
        var part = new SceneObject(host, "Part");
        part.AddComponent<MeshRenderer>().mesh = held;
        MeshRenderer copy = SceneObject.Copy(part).GetComponent<MeshRenderer>()!;
        Assert.Same(held, copy.mesh);

        // Both renderers have to change, because one still holding the first mesh would keep it in
        // the saved text.
        part.GetComponent<MeshRenderer>()!.mesh = copy.mesh = made;
        Assert.DoesNotContain("\"meshes\"", SceneFile.SaveToString(host.scenes.activeScene));
        // Registered again as made in code, the name no longer travels in files.
        host.assets.Register("bent (track)", Bent());
        Assert.False(host.assets.IsHeldInFiles(held));
    }

    public static TheoryData<string, string, string> BadMeshes => new()
    {
        { "clash", "\"bent (track)\"", "the file's mesh 'bent (track)' has the name of an asset made in code" },
        { "index", "[1, 3, 2]", "index 9" },
        { "twice", "twice", "the file holds two meshes named 'bent (track)'" },
    };

    [Theory]
    [MemberData(nameof(BadMeshes))]
    public void ABadMesh_IsRefused_AndNothingIsMade(string problem, string _, string message)
    {
        string saved = SavedScene(Bent(), renderers: 1);
        // "index" points past the last vertex, 3. "twice" puts an entry with the same name before
        // the real one. "clash" leaves the text alone, as its conflict is the asset registered in
        // the loading host below.
        string text = problem switch
        {
            "index" => saved.Replace("[1, 3, 2]", "[1, 3, 9]"),
            "twice" => saved.Replace("\"meshes\": [", "\"meshes\": [{\"name\": \"bent (track)\"}, "),
            _ => saved,
        };
        using var host = TestHosts.Headless();
        if (problem == "clash") host.assets.Register("bent (track)", Bent());
        int before = host.scenes.activeScene.AllObjects().Count();
        var e = Assert.Throws<SceneFileException>(() => SceneFile.LoadFromString(host, text, "track.json"));
        Assert.Contains(message, e.Message);
        Assert.Equal(before, host.scenes.activeScene.AllObjects().Count());
    }
}
