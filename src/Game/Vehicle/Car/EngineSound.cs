using CityDrive.Engine;
using CityDrive.Engine.Audio;
using CityDrive.Engine.Physics;

namespace CityDrive.Game;

/// <summary>A plain engine sound: the pitch of one audio source eases each frame towards how fast a wheel turns.</summary>
public class EngineSound : Behaviour
{
    public WheelCollider? wheelRl;
    public AudioSource? _source;

    /// <summary>Pitch at standstill.</summary>
    public float minPitch = 1f;

    /// <summary>Wheel rpm per unit of pitch above <see cref="minPitch"/>.</summary>
    public float flatoutSpeed = 20f;

    /// <summary>Share of the remaining pitch change made each frame.</summary>
    public float pitchSpeed = 0.05f;

    protected override void OnFrame()
    {
        if (wheelRl == null || _source == null) return;
        float p = _source.pitch;
        _source.pitch = Scalar.Clamp(p + (minPitch + MathF.Abs(wheelRl.rpm) / flatoutSpeed - p) * Scalar.Clamp(pitchSpeed, 0f, 1f), 0f, 2f);
    }
}
