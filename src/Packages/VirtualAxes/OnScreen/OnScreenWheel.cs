using System.Numerics;
using CityDrive.Engine;
using CityDrive.Engine.UI;

namespace CityDrive.Packages.VirtualAxes.OnScreen;

/// <summary>
/// An on-screen steering wheel feeding "Horizontal": the finger grips the rim and turns it like a real wheel (the
/// angle swept around the wheel's centre counts, not the distance dragged), up to <see cref="maxAngle"/> either
/// way; let go, it springs back to the centre. The wheel's own object turns with it, so the player sees the rim
/// and its marker move.
/// </summary>
public sealed class OnScreenWheel : OnScreenAxisControl, IPressTarget, IDragTarget, IReleaseTarget
{
    /// <summary>Degrees from the centre to full lock.</summary>
    public float maxAngle = 180f;

    /// <summary>Degrees per second the released wheel turns back.</summary>
    public float returnSpeed = 540f;

    /// <summary>Near the hub the angle of the finger jumps about; presses closer than this fraction of the radius turn nothing.</summary>
    public float hubFraction = 0.15f;

    bool held;
    float lastPointerAngle;

    /// <summary>The wheel's angle in degrees, positive to the right.</summary>
    public float angle { get; private set; }

    protected override bool feedsHorizontal => true;
    protected override bool feedsVertical => false;

    public void OnPress(PointerEvent e)
    {
        held = true;
        lastPointerAngle = PointerAngle(e.position);
    }

    public void OnDrag(PointerEvent e)
    {
        if (!held || NearHub(e.position)) return;
        float a = PointerAngle(e.position);
        // Screen angles grow counter-clockwise; turning the rim clockwise steers right.
        angle = Scalar.Clamp(angle - Scalar.DeltaAngle(lastPointerAngle, a), -maxAngle, maxAngle);
        lastPointerAngle = a;
        Show();
    }

    public void OnRelease(PointerEvent e) => held = false;

    protected override void Sample(float deltaTime)
    {
        if (!held)
        {
            angle = Scalar.MoveTowards(angle, 0f, returnSpeed * deltaTime);
            Show();
        }
        horizontal = maxAngle > 0f ? angle / maxAngle : 0f;
    }

    protected override void Release()
    {
        held = false;
        angle = 0f;
        Show();
    }

    void Show() => transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -angle * Scalar.Deg2Rad);

    float PointerAngle(Vector2 screen)
    {
        Vector2 d = screen - Centre(out _);
        return MathF.Atan2(d.Y, d.X) * Scalar.Rad2Deg;
    }

    bool NearHub(Vector2 screen)
    {
        Vector2 centre = Centre(out float radius);
        return Vector2.Distance(screen, centre) < radius * hubFraction;
    }

    Vector2 Centre(out float radius)
    {
        Span<Vector2> c = stackalloc Vector2[4];
        if (GetComponent<UiBox>() is not { } box)
        {
            radius = 0f;
            return new Vector2(transform.position.X, transform.position.Y);
        }
        box.GetScreenCorners(c);
        radius = Vector2.Distance(c[0], c[2]) * 0.3535f;
        return (c[0] + c[2]) * 0.5f;
    }
}
