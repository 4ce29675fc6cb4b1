using System.Numerics;

namespace CityDrive.Engine.Rendering;

public enum CameraBackground { Skybox, SolidColor }

/// <summary>
/// A perspective view from its object along its forward (+Z) axis. Screen points are pixels of the host's
/// screen with the origin at the lower left and y up; their z is the depth in metres along the view
/// direction, negative for points behind the camera.
/// </summary>
public sealed class Camera : Behaviour
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView = 60f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;

    /// <summary>Of the enabled cameras, the one with the highest depth draws the frame.</summary>
    public float depth;

    public CameraBackground background = CameraBackground.Skybox;
    public Color backgroundColor = new(0.19f, 0.30f, 0.47f);

    internal int enableOrder;

    /// <summary>The camera a host draws with and marks with "MainCamera" (null when none is enabled).</summary>
    public static Camera? Main(GameHost host) => host.rendering.mainCamera;

    public int pixelWidth => host.screen.width;
    public int pixelHeight => host.screen.height;
    public float aspect => (float)pixelWidth / pixelHeight;

    /// <summary>World to camera space (x right, y up, z forward); scale of the object is ignored.</summary>
    public Matrix4x4 worldToCameraMatrix
    {
        get
        {
            Matrix4x4.Invert(Matrix4x4.CreateFromQuaternion(transform.rotation) * Matrix4x4.CreateTranslation(transform.position), out var m);
            return m;
        }
    }

    /// <summary>A world point seen on screen: pixels from the lower left, z = depth in metres (negative behind).</summary>
    public Vector3 WorldToScreen(Vector3 world)
    {
        Vector3 local = Vector3.Transform(world - transform.position, Quaternion.Inverse(transform.rotation));
        float z = MathF.Abs(local.Z) < 1e-6f ? (local.Z < 0 ? -1e-6f : 1e-6f) : local.Z;
        float t = HalfHeight();
        float nx = local.X / (z * t * aspect), ny = local.Y / (z * t);
        return new Vector3((nx + 1f) * 0.5f * pixelWidth, (ny + 1f) * 0.5f * pixelHeight, local.Z);
    }

    /// <summary>The ray from the near plane through a screen pixel (origin lower left).</summary>
    public Ray ScreenToRay(Vector2 screen)
    {
        Vector3 along = ViewDirection(screen);
        return new Ray(transform.position + along * nearClipPlane, along);
    }

    public Ray ScreenToRay(Vector3 screen) => ScreenToRay(new Vector2(screen.X, screen.Y));

    /// <summary>The world point under a screen pixel at depth z metres.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen) => transform.position + ViewDirection(new(screen.X, screen.Y)) * screen.Z;

    /// <summary>Through a pixel: the world direction scaled so that its depth component is one metre.</summary>
    Vector3 ViewDirection(Vector2 screen)
    {
        float t = HalfHeight();
        float nx = screen.X / pixelWidth * 2f - 1f, ny = screen.Y / pixelHeight * 2f - 1f;
        return Vector3.Transform(new Vector3(nx * t * aspect, ny * t, 1f), transform.rotation);
    }

    float HalfHeight() => MathF.Tan(Math.Clamp(fieldOfView, 1f, 179f) * Scalar.Deg2Rad * 0.5f);

    protected internal override void OnEnable() => host.rendering.Add(this);
    protected internal override void OnDisable() => host.rendering.Remove(this);
}
