using CityDrive.Engine;
using CityDrive.Engine.Audio;
using CityDrive.Engine.Physics;

namespace CityDrive.Packages.EngineSound;

/// <summary>
/// Squeal of the car's tyres while they slide: from every grounded wheel collider at or below this object, how far
/// its slip passes the grip peak of its own friction curve (from 0.8 × the extremum slip sideways, from the
/// extremum slip forwards; full at 2 and 2.5 times), weighted by the load on the wheel. A tyre within its grip, or
/// a car at a standstill, is quiet. Plays through an audio source on this object.
/// </summary>
public sealed class TyreSqueal : Behaviour
{
    const float SideFrom = 0.8f, SideFull = 2f, ForwardFrom = 1f, ForwardFull = 2.5f, QuietBelow = 1.5f;

    /// <summary>0..1.</summary>
    public float volume = 0.8f;

    WheelCollider[] wheels = [];
    TyreSquealSynth? synth;
    AudioSource? source;

    /// <summary>How hard the tyres slide this frame, 0..1.</summary>
    public float intensity { get; private set; }

    protected override void OnCreate()
    {
        wheels = GetComponentsInChildren<WheelCollider>(true);
        synth = new TyreSquealSynth((uint)host.random.Range(1, int.MaxValue));
        source = GetComponent<AudioSource>() ?? sceneObject.AddComponent<AudioSource>();
        source.generator = synth;
        if (wheels.Length == 0) host.log.Warning($"TyreSqueal on '{name}' finds no wheel colliders below it; it stays silent.");
    }

    protected override void OnEnable()
    {
        if (source != null && !source.isPlaying) source.Play();
    }

    protected override void OnFrame()
    {
        if (synth == null) return;
        float sum = 0f;
        foreach (WheelCollider w in wheels)
        {
            if (w == null || w.isDestroyed || !w.GetGroundHit(out WheelContact hit)) continue;
            float speed = w.attachedRigidbody?.GetPointVelocity(hit.point).Length() ?? 0f;
            float spin = MathF.Abs(w.rpm) * MathF.Tau / 60f * w.radius;
            if (MathF.Max(speed, spin) < QuietBelow) continue;
            float sidePeak = MathF.Max(0.01f, w.sidewaysFriction.extremumSlip), forwardPeak = MathF.Max(0.01f, w.forwardFriction.extremumSlip);
            float side = Scalar.InverseLerp(SideFrom * sidePeak, SideFull * sidePeak, MathF.Abs(hit.sidewaysSlip));
            float forward = Scalar.InverseLerp(ForwardFrom * forwardPeak, ForwardFull * forwardPeak, MathF.Abs(hit.forwardSlip));
            float load = w.sprungMass > 0f ? Scalar.Clamp(hit.force / (w.sprungMass * 9.81f), 0f, 1.5f) : 1f;
            sum += MathF.Max(side, forward) * load;
        }
        intensity = Scalar.Clamp01(sum / 2f);
        synth.intensity = intensity;
        synth.volume = Scalar.Clamp01(volume);
    }
}
