namespace CityDrive.Engine.Rendering;

/// <summary>Draws a mesh at its object's transform, sub-mesh i with material i.</summary>
public sealed class MeshRenderer : Renderer
{
    Mesh? ownMesh;

    /// <summary>The mesh as assigned; other renderers may draw the same one.</summary>
    public Mesh? mesh;

    /// <summary>This renderer's own copy of its mesh, made on first use (for dents and other edits).</summary>
    public Mesh? editableMesh
    {
        get
        {
            if (mesh == null) return null;
            if (!ReferenceEquals(ownMesh, mesh)) mesh = ownMesh = mesh.Clone();
            return ownMesh;
        }
        set => mesh = ownMesh = value;
    }

    public override Bounds bounds =>
        mesh == null ? new Bounds(transform.position, default) : mesh.bounds.Transformed(transform.localToWorldMatrix);
}
