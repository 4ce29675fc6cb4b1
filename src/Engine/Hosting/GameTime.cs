namespace CityDrive.Engine;

/// <summary>
/// The host's clock. Game code reads time only from here, never from the wall clock, so a headless host stepping
/// chosen frame times is deterministic.
/// </summary>
public sealed class GameTime
{
    float frameDelta, fixedDelta = 0.02f, scale = 1f;

    /// <summary>Scaled seconds of this frame; inside physics steps, the fixed step.</summary>
    public float deltaTime => inPhysicsStep ? fixedDelta : frameDelta;

    public float realDeltaTime { get; private set; }

    /// <summary>Game seconds since the host started (scaled).</summary>
    public float time { get; private set; }

    public float unscaledTime { get; private set; }

    /// <summary>The physics step in seconds (0.02 by default).</summary>
    public float fixedDeltaTime
    {
        get => fixedDelta;
        set => fixedDelta = value > 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), "The fixed step must be positive.");
    }

    public float timeScale
    {
        get => scale;
        set => scale = value >= 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), "Time scale cannot be negative.");
    }

    /// <summary>Longest frame the game time advances by; longer frames are slowed down, not skipped.</summary>
    public float maximumDeltaTime { get; set; } = 1f / 3f;

    public int frameCount { get; private set; }

    public bool inPhysicsStep { get; internal set; }

    /// <summary>Game time inside the physics steps; trails <see cref="time"/> by less than one step.</summary>
    public float fixedTime { get; internal set; }

    internal void BeginFrame(float realSeconds)
    {
        if (realSeconds < 0f || float.IsNaN(realSeconds)) realSeconds = 0f;
        realDeltaTime = realSeconds;
        unscaledTime += realSeconds;
        frameDelta = MathF.Min(realSeconds, maximumDeltaTime) * scale;
        time += frameDelta;
        frameCount++;
    }
}
