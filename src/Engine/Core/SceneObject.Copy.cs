using System.Numerics;
using CityDrive.Engine.SceneFiles;

namespace CityDrive.Engine;

public sealed partial class SceneObject
{
    /// <summary>
    /// Copies an object with its subtree and components (saved fields only; [NotSaved] ones keep their defaults).
    /// References inside the subtree point at the copies; references outside it, assets and other values a scene
    /// file could not hold stay as they are. The copy keeps the original's name, local pose and own active switch,
    /// and goes under the parent if given, else into the active scene as a root.
    /// </summary>
    public static SceneObject Copy(SceneObject original, Transform? parent = null) => SceneCopy.Copy(original, parent, null);

    /// <summary>Copies an object as above and places the copy at a world position and rotation.</summary>
    public static SceneObject Copy(SceneObject original, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        SceneCopy.Copy(original, parent, (position, rotation));
}
