using CityDrive.Engine;
using CityDrive.Engine.Physics;
using CityDrive.Engine.Rendering;
using CityDrive.Game;

namespace CityDrive.Content.Editor;

/// <summary>
/// "Get Original" and "Return To Original" on a <see cref="CarCrashScript"/>: remember a body's shape in the scene
/// data, and put it back into the mesh. A mesh made in code is saved by name only, so a restored shape that differs
/// from what the code makes becomes the scene's own mesh, which the scene file holds.
/// </summary>
public static class DentCommands
{
    public static readonly IEditorCommand GetOriginal = new ComponentCommand<CarCrashScript>("Get Original",
        c => c.GetOriginalVerticesLocations(),
        c => c.renderer?.mesh == null ? [$"CarCrashScript on '{c.name}' has no mesh to take: its renderer holds none."] : []);

    public static readonly IEditorCommand ReturnToOriginal = new ReturnToOriginalCommand();

    sealed class ReturnToOriginalCommand : IEditorCommand
    {
        public string name => "Return To Original";

        public bool AppliesTo(SceneObject target) => target.GetComponent<CarCrashScript>() != null;

        public IEnumerable<string> Problems(SceneObject target)
        {
            foreach (CarCrashScript c in target.GetComponents<CarCrashScript>())
            {
                if (c.mesh == null || c.originalVertices.Count == 0)
                    yield return $"CarCrashScript on '{c.name}' has no original shape yet; run \"Get Original\" first.";
                else if (c.originalVertices.Count != c.mesh.vertexCount)
                    yield return $"CarCrashScript on '{c.name}': its original shape has {c.originalVertices.Count} vertices, the mesh '{c.mesh.name}' {c.mesh.vertexCount}.";
            }
        }

        public string Run(SceneObject target)
        {
            var notes = new List<string>();
            CarCrashScript[] scripts = target.GetComponents<CarCrashScript>();
            foreach (CarCrashScript c in scripts)
            {
                if (HeldByScene(c, c.mesh!) is { } note) notes.Add(note);
                c.ReturnToOriginal();
            }
            return $"\"{name}\" ran on '{target.name}' ({scripts.Length} CarCrashScript)." + string.Concat(notes.Select(n => " " + n));
        }

        /// <summary>
        /// Makes the mesh one the scene file holds, when its restored shape could not be stored otherwise; says what it
        /// did, or null when nothing was needed.
        /// </summary>
        static string? HeldByScene(CarCrashScript c, Mesh mesh)
        {
            GameHost host = c.host;
            if (host.assets.IsHeldInFiles(mesh)) return null;
            string? asset = host.assets.NameOf(mesh);
            if (asset != null && mesh.vertices.SequenceEqual(c.originalVertices)) return null;

            Scene scene = c.sceneObject.scene;
            string ownName = $"{asset ?? mesh.name} ({scene.name.Split('.')[0]})";
            if (asset == null)
            {
                host.assets.RegisterHeldInFiles(ownName, mesh);
                return $"The mesh '{mesh.name}' is saved with the scene as '{ownName}'.";
            }
            Mesh own = mesh.Clone();
            own.name = ownName;
            host.assets.RegisterHeldInFiles(ownName, own);
            int users = Repoint(scene, mesh, own);
            return $"The mesh '{asset}' is made in code and saved by name only, so the restored shape is saved with the scene as its own mesh '{ownName}', now used by {users} object(s).";
        }

        /// <summary>Every renderer, mesh collider and dent script of the scene that used the mesh now uses the copy.</summary>
        static int Repoint(Scene scene, Mesh from, Mesh to)
        {
            int users = 0;
            foreach (SceneObject o in scene.AllObjects())
            {
                bool uses = false;
                foreach (MeshRenderer r in o.GetComponents<MeshRenderer>())
                    if (r.mesh == from) { r.mesh = to; uses = true; }
                foreach (MeshCollider m in o.GetComponents<MeshCollider>())
                    if (m.mesh == from) { m.mesh = to; uses = true; }
                foreach (CarCrashScript d in o.GetComponents<CarCrashScript>())
                    if (d.mesh == from) { d.mesh = to; uses = true; }
                if (uses) users++;
            }
            return users;
        }
    }
}
