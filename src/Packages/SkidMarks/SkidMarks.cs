using System.Numerics;
using CityDrive.Engine;
using CityDrive.Engine.Physics;
using CityDrive.Engine.Rendering;
using CityDrive.Game.Platform;

namespace CityDrive.Packages.SkidMarks;

/// <summary>
/// Skid marks and tyre smoke of one wheel, on the wheel collider's object. While the wheel touches the ground and
/// slides (sideways slip, or a tyre spinning or locked against its travel, past the "from" values, at more than
/// <see cref="minimumSpeed"/>) it lays a
/// strip of dark quads along the contact into the scene's <see cref="SkidMarkPool"/>, darker the harder it slides,
/// and smokes from <see cref="smoke"/> in proportion. Both stop when the tyre grips again.
/// </summary>
public sealed class SkidMarks : Behaviour, ISkidMarks
{
    /// <summary>Jumps longer than this (a car put somewhere else) start a new strip instead of a long quad.</summary>
    const float BrokenStrip = 2f;

    /// <summary>
    /// How fast (per second) a slide's darkness fades once the tyre grips: ABS lets a braked wheel grip and lock again
    /// several times a second, and the mark of such a stop is one broken-free line, not dashes.
    /// </summary>
    const float Release = 4f;

    public RigidBody? carBody;
    public ParticleSystem? smoke;

    /// <summary>Sideways slip angle (radians) at which marks begin, and at which they are at their darkest.</summary>
    public float sidewaysSlipFrom = 0.15f, sidewaysSlipFull = 0.45f;

    /// <summary>
    /// Lengthways, the tyre marks by how fast its surface rubs over the ground (m/s, spin against travel): from
    /// <see cref="rubFrom"/>, darkest at <see cref="rubFull"/>, and only past a forward slip of
    /// <see cref="forwardSlipFrom"/> and past its friction curve's peak (a locked wheel is −1), so neither the small
    /// creep of a fast rolling tyre nor one pulling within its grip marks.
    /// </summary>
    public float rubFrom = 1.2f, rubFull = 5f, forwardSlipFrom = 0.1f;

    /// <summary>Metres per second of the contact over the ground, or of the tyre's surface, below which nothing marks.</summary>
    public float minimumSpeed = 1f;

    /// <summary>How hard a slide must be (0..1) before it smokes.</summary>
    public float smokeFrom = 0.3f;

    public float markWidth = 0.22f;

    /// <summary>Length of one quad of the strip.</summary>
    public float segmentLength = 0.4f;

    WheelCollider? wheel;
    float smokeRate;
    bool inStrip;
    Vector3 lastPoint, lastLeft, lastRight;
    // Where the tyre was at the last frame of the slide, so that a strip ends where the slide did.
    Vector3 tipPoint, tipLeft, tipRight, tipNormal;
    float tipSlide;

    RigidBody? ISkidMarks.carBody { get => carBody; set => carBody = value; }
    ParticleSystem? ISkidMarks.smoke { get => smoke; set => smoke = value; }

    /// <summary>How hard the wheel slid at the last frame, 0 (grip) to 1.</summary>
    public float slide { get; private set; }

    protected override void OnCreate()
    {
        wheel = GetComponent<WheelCollider>();
        if (wheel == null) host.log.Warning($"SkidMarks on '{name}' finds no wheel collider on its object; it marks nothing.");
    }

    protected override void OnStart()
    {
        if (smoke != null) smokeRate = smoke.rateOverTime;
    }

    protected override void OnDisable()
    {
        slide = 0f;
        inStrip = false;
        if (smoke is { isDestroyed: false }) smoke.Stop();
    }

    protected override void OnFrame()
    {
        WheelContact hit = default;
        bool grounded = wheel is { isDestroyed: false } && wheel.GetGroundHit(out hit);
        slide = grounded ? MathF.Max(Slide(wheel!, hit), slide - Release * time.deltaTime) : 0f;
        if (slide > 0f) Mark(hit);
        else EndStrip();
        Smoke();
    }

    float Slide(WheelCollider w, in WheelContact hit)
    {
        RigidBody? body = carBody ?? w.attachedRigidbody;
        Vector3 ground = body?.GetPointVelocity(hit.point) ?? Vector3.Zero;
        float tyre = w.rpm * MathF.Tau / 60f * w.radius;
        if (MathF.Max(ground.Length(), MathF.Abs(tyre)) < minimumSpeed) return 0f;
        float side = Share(MathF.Abs(hit.sidewaysSlip), sidewaysSlipFrom, sidewaysSlipFull);
        float rub = MathF.Abs(tyre - Vector3.Dot(ground, hit.forwardDir));
        // Short of the tyre's own grip peak it pulls rather than slides, however fast it spins (the own car's tyres
        // peak at 0.9 slip and work near it under full throttle).
        float past = MathF.Max(forwardSlipFrom, w.forwardFriction.extremumSlip);
        float along = MathF.Abs(hit.forwardSlip) > past ? Share(rub, rubFrom, rubFull) : 0f;
        return MathF.Max(side, along);
    }

    /// <summary>0 up to <paramref name="from"/>, then rising to 1 at <paramref name="full"/>; a slide just past the start marks faintly.</summary>
    static float Share(float value, float from, float full) =>
        value <= from ? 0f : Scalar.Clamp(0.15f + 0.85f * (value - from) / MathF.Max(full - from, 1e-4f), 0f, 1f);

    void Mark(in WheelContact hit)
    {
        Vector3 across = hit.sidewaysDir - hit.normal * Vector3.Dot(hit.sidewaysDir, hit.normal);
        across = across.LengthSquared() > 1e-6f ? Vector3.Normalize(across) * (markWidth / 2f) : Vector3.UnitX * (markWidth / 2f);
        Vector3 point = hit.point + hit.normal * SkidMarkPool.Lift;
        Vector3 left = point - across, right = point + across;
        float moved = Vector3.Distance(point, lastPoint);
        if (inStrip && moved > BrokenStrip) inStrip = false;
        (tipPoint, tipLeft, tipRight, tipNormal, tipSlide) = (point, left, right, hit.normal, slide);
        if (!inStrip)
        {
            (inStrip, lastPoint, lastLeft, lastRight) = (true, point, left, right);
            return;
        }
        if (moved >= segmentLength) LayToTip();
    }

    /// <summary>A slide shorter than a segment still leaves its bit of rubber.</summary>
    void EndStrip()
    {
        if (inStrip && Vector3.Distance(tipPoint, lastPoint) > segmentLength / 4f) LayToTip();
        inStrip = false;
    }

    void LayToTip()
    {
        SkidMarkPool.For(sceneObject).Add(lastLeft, lastRight, tipLeft, tipRight, tipNormal, tipSlide);
        (lastPoint, lastLeft, lastRight) = (tipPoint, tipLeft, tipRight);
    }

    void Smoke()
    {
        if (smoke is not { isDestroyed: false }) return;
        if (slide >= smokeFrom)
        {
            smoke.rateOverTime = smokeRate * slide;
            if (!smoke.isEmitting) smoke.Play();
        }
        else if (smoke.isEmitting) smoke.Stop();
    }
}
