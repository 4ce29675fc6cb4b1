namespace CityDrive.Engine.Rendering;

/// <summary>Draws a mesh at its object's transform, sub-mesh i with material i.</summary>
public sealed class MeshRenderer : Renderer
{
    Mesh? ownMesh;

    /// <summary>The mesh as assigned; other renderers may draw the same one.</summary>
    public Mesh? sharedMesh;

    /// <summary>This renderer's own copy of its mesh, made on first use (for dents and other edits).</summary>
    public Mesh? mesh
    {
        get
        {
            if (sharedMesh == null) return null;
            if (!ReferenceEquals(ownMesh, sharedMesh)) sharedMesh = ownMesh = sharedMesh.Clone();
            return ownMesh;
        }
        set => sharedMesh = ownMesh = value;
    }

    public override Bounds bounds =>
        sharedMesh == null ? new Bounds(transform.position, default) : sharedMesh.bounds.Transformed(transform.localToWorldMatrix);
}
