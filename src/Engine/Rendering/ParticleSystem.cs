using System.Numerics;

namespace CityDrive.Engine.Rendering;

/// <summary>
/// Camera-facing billboards born at its object at a steady rate while it emits, flying out in a cone around the
/// object's up axis, growing and fading over their lifetime. Simulated in world space in the frame step, so a
/// moving emitter leaves a trail (tyre smoke).
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    Particle[] live = new Particle[64];
    int count;
    float owed;

    /// <summary>Emits from the moment it is enabled.</summary>
    public bool playOnAwake = true;

    /// <summary>Particles born per second while emitting.</summary>
    public float rateOverTime = 10f;

    /// <summary>Seconds a particle lives.</summary>
    public float startLifetime = 1.5f;

    /// <summary>Metres per second at birth.</summary>
    public float startSpeed = 1f;

    public float startSize = 0.5f;
    public float endSize = 1.5f;
    public Color startColor = Color.white;
    public Color endColor = new(1, 1, 1, 0);

    /// <summary>Half-angle in degrees of the cone around the object's up axis that particles fly out in.</summary>
    public float coneAngle = 25f;

    /// <summary>Metres per second squared pulling particles down (negative values make smoke rise).</summary>
    public float gravity;

    public int maxParticles = 1000;

    /// <summary>Drawn with this material's texture and blended by alpha; null draws soft white discs.</summary>
    public Material? material;

    public bool isEmitting { get; private set; }

    /// <summary>Emitting, or particles still alive.</summary>
    public bool isPlaying => isEmitting || count > 0;

    public int particleCount => count;

    /// <summary>The live particles, oldest first.</summary>
    public ReadOnlySpan<Particle> particles => live.AsSpan(0, count);

    public Color ColorAt(in Particle p) => Color.Lerp(startColor, endColor, p.progress);

    public float SizeAt(in Particle p) => Scalar.Lerp(startSize, endSize, p.progress);

    public void Play() => isEmitting = true;

    /// <summary>Stops emitting; the particles already born live out their lifetime.</summary>
    public void Stop() => isEmitting = false;

    public void Clear() { count = 0; owed = 0; }

    /// <summary>Bears <paramref name="n"/> particles at once.</summary>
    public void Emit(int n)
    {
        for (int i = 0; i < n && count < Math.Max(0, maxParticles); i++) Spawn();
    }

    protected internal override void OnEnable()
    {
        host.rendering.Add(this);
        if (playOnAwake) Play();
    }

    protected internal override void OnDisable()
    {
        host.rendering.Remove(this);
        isEmitting = false;
        Clear();
    }

    protected internal override void OnFrame() => Simulate(time.deltaTime);

    /// <summary>Advances every particle by <paramref name="dt"/> seconds and bears the new ones.</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0) return;
        int kept = 0;
        Vector3 pull = new(0, -gravity * dt, 0);
        for (int i = 0; i < count; i++)
        {
            var p = live[i];
            p.age += dt;
            if (p.age >= p.lifetime) continue;
            p.velocity += pull;
            p.position += p.velocity * dt;
            live[kept++] = p;
        }
        count = kept;
        if (!isEmitting) { owed = 0; return; }
        owed += MathF.Max(0f, rateOverTime) * dt;
        while (owed >= 1f)
        {
            owed -= 1f;
            if (count < Math.Max(0, maxParticles)) Spawn();
        }
    }

    void Spawn()
    {
        if (count == live.Length) Array.Resize(ref live, live.Length * 2);
        var random = host.random;
        float spread = Math.Clamp(coneAngle, 0f, 180f) * Scalar.Deg2Rad;
        float cosTheta = 1f - random.value * (1f - MathF.Cos(spread));
        float sinTheta = MathF.Sqrt(MathF.Max(0f, 1f - cosTheta * cosTheta));
        float phi = random.value * MathF.Tau;
        Vector3 local = new(sinTheta * MathF.Cos(phi), cosTheta, sinTheta * MathF.Sin(phi));
        live[count++] = new Particle
        {
            position = transform.position,
            velocity = Vector3.Transform(local, transform.rotation) * startSpeed,
            lifetime = MathF.Max(0.01f, startLifetime),
        };
    }
}
