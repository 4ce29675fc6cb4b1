using System.Numerics;

namespace CityDrive.Engine.Desktop.Rendering;

/// <summary>
/// The column of space whose shadows can land in the shadow map: everything within reach of the line through the
/// map's centre along the sunlight, in the engine's frame. Casters outside it are not drawn into the map.
/// </summary>
readonly struct ShadowVolume(Vector3 focus, Vector3 lightDirection, float extent)
{
    // The map is an extent-wide square around the focus; its corners lie extent/sqrt(2) from the centre line.
    readonly float reach = extent * 0.7072f;
    readonly Vector3 direction = Vector3.Normalize(lightDirection);

    public bool Reaches(Vector3 min, Vector3 max)
    {
        Vector3 c = (min + max) * 0.5f;
        float radius = Vector3.Distance(min, max) * 0.5f;
        Vector3 d = c - focus;
        Vector3 across = d - direction * Vector3.Dot(d, direction);
        return across.Length() - radius <= reach;
    }
}
