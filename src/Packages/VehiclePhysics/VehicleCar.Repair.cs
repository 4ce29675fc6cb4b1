using System.Numerics;
using CityDrive.Engine;
using CityDrive.Engine.Physics;
using CityDrive.Engine.Rendering;

namespace CityDrive.Packages.VehiclePhysics;

/// <summary>
/// Repair: the car remembers its intact body and wheel geometry when it starts, and puts them back. Components that
/// break more (dents with their own bookkeeping, a bent wheel) listen to <see cref="repairEvent"/>.
/// </summary>
public partial class VehicleCar
{
    Vector3[][] intactBodies = [];
    (WheelCollider wheel, Vector3 position, Quaternion rotation, Vector3 center)[] intactWheels = [];

    /// <summary>Scene data shares body meshes between cars of one model: each car dents only its own copy.</summary>
    void TakeOwnBodyMeshes()
    {
        foreach (MeshRenderer r in bodyRenderers)
            if (r != null) _ = r.editableMesh;
    }

    void RememberIntactState()
    {
        intactBodies = bodyRenderers.Select(r => r?.mesh?.vertices ?? []).ToArray();
        intactWheels = frontWheels.Concat(rearWheels).Where(w => w != null)
            .Select(w => (w, w.transform.localPosition, w.transform.localRotation, w.center)).ToArray();
    }

    public void Repair()
    {
        for (int i = 0; i < bodyRenderers.Length && i < intactBodies.Length; i++)
        {
            Mesh? mesh = bodyRenderers[i]?.mesh;
            if (mesh == null || mesh.vertexCount != intactBodies[i].Length) continue;
            mesh.vertices = intactBodies[i];
            mesh.RecalculateNormals();
            mesh.RecalculateBounds();
        }
        foreach (var (wheel, position, rotation, center) in intactWheels)
        {
            if (wheel.isDestroyed) continue;
            wheel.transform.localPosition = position;
            wheel.transform.localRotation = rotation;
            wheel.center = center;
        }
        repairEvent.Invoke();
    }
}
