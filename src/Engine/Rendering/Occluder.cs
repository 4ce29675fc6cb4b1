using System.Numerics;

namespace CityDrive.Engine.Rendering;

/// <summary>
/// Solid boxes (in the object's space) that hide what stands behind them: the backend skips drawing whatever the
/// nearer occluders cover wholly. Only for boxes that are opaque all through, such as the walls of a building.
/// </summary>
public sealed class Occluder : Behaviour
{
    public Vector3[] centres = [];
    public Vector3[] sizes = [];

    int seenVersion = -1;
    Bounds[] world = [];

    /// <summary>The boxes in world space (around each moved box, if the object turns).</summary>
    public ReadOnlySpan<Bounds> worldBoxes
    {
        get
        {
            int count = Math.Min(centres.Length, sizes.Length);
            if (seenVersion != transform.version || world.Length != count)
            {
                var m = transform.localToWorldMatrix;
                world = new Bounds[count];
                for (int i = 0; i < world.Length; i++) world[i] = new Bounds(centres[i], sizes[i]).Transformed(m);
                seenVersion = transform.version;
            }
            return world;
        }
    }

    protected internal override void OnEnable() => host.rendering.Add(this);
    protected internal override void OnDisable() => host.rendering.Remove(this);
}
