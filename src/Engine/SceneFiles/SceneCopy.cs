using System.Numerics;
using System.Text.Json;

namespace CityDrive.Engine.SceneFiles;

/// <summary>
/// Copying goes through the scene-file form, so a copy carries exactly what a saved scene would: the subtree is
/// written with its own ids and read back, and references that leave the subtree are kept as they were.
/// </summary>
internal static class SceneCopy
{
    public static SceneObject Copy(SceneObject original, Transform? parent, (Vector3, Quaternion)? pose)
    {
        GameHost host = original.Alive().host;
        string file = $"copy of '{original.name}'";
        var refs = new SaveReferences(file, ReferenceMode.Copy);
        JsonElement document = JsonSerializer.SerializeToElement(SceneWriter.Write([original], [], refs, host.assets));
        var plan = ScenePlan.Parse(document, new ReadContext(file, host.assets, refs.externals));
        var load = new SceneLoad(host, plan) { rootParent = parent, rootPose = pose };
        return load.RunToEnd()[0];
    }
}
