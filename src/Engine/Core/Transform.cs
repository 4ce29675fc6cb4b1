using System.Numerics;

namespace CityDrive.Engine;

/// <summary>
/// Pose of a scene object and its place in the hierarchy. Local pose is stored; the world pose is derived and cached,
/// and <see cref="version"/> tells observers (physics, renderers) cheaply that something above or here moved.
/// </summary>
public sealed class Transform : Component
{
    Vector3 localPos;
    Quaternion localRot = Quaternion.Identity;
    Vector3 localScl = Vector3.One;
    Transform? parentTransform;
    readonly List<Transform> children = new();

    bool worldDirty = true;
    Matrix4x4 world;
    Quaternion worldRot;

    static int versionCounter;

    /// <summary>Increases whenever this transform's world pose may have changed.</summary>
    public int version { get; private set; }

    public Transform? parent => parentTransform;
    public int childCount => children.Count;
    public Transform GetChild(int index) => children[index];
    public IReadOnlyList<Transform> childList => children;

    public Transform root
    {
        get
        {
            Transform t = this;
            while (t.parentTransform != null) t = t.parentTransform;
            return t;
        }
    }

    public Vector3 localPosition
    {
        get => localPos;
        set { localPos = value; Changed(); }
    }

    public Quaternion localRotation
    {
        get => localRot;
        set { localRot = Quaternion.Normalize(value); Changed(); }
    }

    public Vector3 localScale
    {
        get => localScl;
        set { localScl = value; Changed(); }
    }

    public Vector3 localEulerAngles
    {
        get => Quat.ToEuler(localRot);
        set => localRotation = Quat.Euler(value);
    }

    public Vector3 position
    {
        get { UpdateWorld(); return world.Translation; }
        set => localPosition = parentTransform == null ? value : parentTransform.InverseTransformPoint(value);
    }

    public Quaternion rotation
    {
        get { UpdateWorld(); return worldRot; }
        set => localRotation = parentTransform == null ? value : Quaternion.Inverse(parentTransform.rotation) * value;
    }

    public Vector3 eulerAngles
    {
        get => Quat.ToEuler(rotation);
        set => rotation = Quat.Euler(value);
    }

    /// <summary>World scale, ignoring shear from rotated non-uniform parents.</summary>
    public Vector3 worldScale => parentTransform == null ? localScl : parentTransform.worldScale * localScl;

    public Vector3 forward
    {
        get => Vector3.Transform(Vector3.UnitZ, rotation);
        set => rotation = Quat.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);
    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);

    /// <summary>Row-vector matrix (v * M) from local to world space.</summary>
    public Matrix4x4 localToWorldMatrix
    {
        get { UpdateWorld(); return world; }
    }

    public Matrix4x4 worldToLocalMatrix => Matrix4x4.Invert(localToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity;

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, localToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, worldToLocalMatrix);
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, rotation);
    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(rotation));
    public Vector3 TransformVector(Vector3 v) => Vector3.TransformNormal(v, localToWorldMatrix);
    public Vector3 InverseTransformVector(Vector3 v) => Vector3.TransformNormal(v, worldToLocalMatrix);

    public void SetPositionAndRotation(Vector3 worldPosition, Quaternion worldRotation)
    {
        if (parentTransform == null)
        {
            localPos = worldPosition;
            localRot = Quaternion.Normalize(worldRotation);
        }
        else
        {
            localPos = parentTransform.InverseTransformPoint(worldPosition);
            localRot = Quaternion.Normalize(Quaternion.Inverse(parentTransform.rotation) * worldRotation);
        }
        Changed();
    }

    public void Translate(Vector3 offset, Axes along = Axes.Local) =>
        position += along == Axes.Local ? TransformDirection(offset) : offset;

    /// <summary>Rotates by Euler angles in degrees, about the transform's own axes or the world's.</summary>
    public void Rotate(Vector3 eulerDegrees, Axes along = Axes.Local)
    {
        Quaternion q = Quat.Euler(eulerDegrees);
        if (along == Axes.Local) localRotation = localRot * q;
        else rotation = q * rotation;
    }

    /// <summary>Turns +Z towards target with +Y as close to worldUp as possible.</summary>
    public void LookAt(Vector3 target, Vector3 worldUp)
    {
        Vector3 dir = target - position;
        if (dir.LengthSquared() > 1e-12f) rotation = Quat.LookRotation(dir, worldUp);
    }

    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);

    /// <summary>Re-parents; with keepWorldPose the object stays where it is in the world.</summary>
    public void SetParent(Transform? newParent, bool keepWorldPose = true)
    {
        if (newParent == parentTransform) return;
        for (Transform? t = newParent; t != null; t = t.parentTransform)
            if (t == this) throw new InvalidOperationException($"Cannot parent '{name}' under its own descendant '{newParent!.name}'.");

        Vector3 worldPos = position;
        Quaternion worldRotation = rotation;
        Vector3 scaleInWorld = worldScale;

        parentTransform?.children.Remove(this);
        parentTransform = newParent;
        newParent?.children.Add(this);

        if (keepWorldPose)
        {
            if (newParent == null)
            {
                localPos = worldPos; localRot = worldRotation; localScl = scaleInWorld;
            }
            else
            {
                localPos = newParent.InverseTransformPoint(worldPos);
                localRot = Quaternion.Normalize(Quaternion.Inverse(newParent.rotation) * worldRotation);
                Vector3 ps = newParent.worldScale;
                localScl = new Vector3(Div(scaleInWorld.X, ps.X), Div(scaleInWorld.Y, ps.Y), Div(scaleInWorld.Z, ps.Z));
            }
        }
        Changed();
        sceneObject.OnParentChanged();
    }

    /// <summary>First direct child with the given name, or a path "a/b/c" of names.</summary>
    public Transform? Find(string childName)
    {
        Transform current = this;
        foreach (string part in childName.Split('/'))
        {
            Transform? next = null;
            foreach (Transform c in current.children)
                if (c.sceneObject.name == part) { next = c; break; }
            if (next == null) return null;
            current = next;
        }
        return current;
    }

    /// <summary>Index among the parent's children.</summary>
    public int GetSiblingIndex() => parentTransform?.children.IndexOf(this) ?? 0;

    /// <summary>Moves this to place <paramref name="index"/> among its parent's children (clamped): for the UI, behind the later ones.</summary>
    public void SetSiblingIndex(int index)
    {
        if (parentTransform is not { } parent) return;
        parent.children.Remove(this);
        parent.children.Insert(Math.Clamp(index, 0, parent.children.Count), this);
    }

    /// <summary>Moves this to the end of its parent's children: for the UI, in front of its siblings.</summary>
    public void SetAsLastSibling()
    {
        if (parentTransform is not { } parent) return;
        parent.children.Remove(this);
        parent.children.Add(this);
    }

    /// <summary>
    /// Sets a local pose read from a scene file. A rotation that is already of unit length is kept bit for bit, so
    /// saving a loaded scene writes the same numbers again (normalizing twice may change the last bit).
    /// </summary>
    internal void RestoreLocalPose(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        localPos = position;
        localRot = MathF.Abs(rotation.LengthSquared() - 1f) < 1e-5f ? rotation : Quaternion.Normalize(rotation);
        localScl = scale;
        Changed();
    }

    internal void DetachFromParent()
    {
        parentTransform?.children.Remove(this);
        parentTransform = null;
    }

    void Changed()
    {
        int v = Interlocked.Increment(ref versionCounter);
        MarkDirty(this, v);
    }

    static void MarkDirty(Transform t, int v)
    {
        t.worldDirty = true;
        t.version = v;
        foreach (Transform c in t.children) MarkDirty(c, v);
    }

    void UpdateWorld()
    {
        if (!worldDirty) return;
        Matrix4x4 local = Matrix4x4.CreateScale(localScl) * Matrix4x4.CreateFromQuaternion(localRot) * Matrix4x4.CreateTranslation(localPos);
        if (parentTransform == null)
        {
            world = local;
            worldRot = localRot;
        }
        else
        {
            world = local * parentTransform.localToWorldMatrix;
            worldRot = Quaternion.Normalize(parentTransform.rotation * localRot);
        }
        worldDirty = false;
    }

    static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;
}
