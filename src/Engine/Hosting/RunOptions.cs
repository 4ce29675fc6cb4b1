namespace CityDrive.Engine;

/// <summary>How <see cref="GameHost.Run(RunOptions)"/> drives the frames.</summary>
public readonly record struct RunOptions
{
    /// <summary>Game seconds each frame steps, whatever the clock says (deterministic runs); null: the real time that passed.</summary>
    public float? frameSeconds { get; init; }

    /// <summary>Frames to run before returning; null: until the host quits.</summary>
    public int? frameLimit { get; init; }

    /// <summary>
    /// Real-time frames per second to keep to by waiting between frames, for a process without a window that would
    /// otherwise spin a core; null: as fast as the backend lets it (a window keeps its own frame-rate cap).
    /// </summary>
    public int? pacedFramesPerSecond { get; init; }

    /// <summary>Called just before the last frame of a limited run (to capture it, say).</summary>
    public Action? beforeLastFrame { get; init; }

    /// <summary>Cancelled to stop the run: the host quits (every behaviour's quit step runs) at the next frame.</summary>
    public CancellationToken stop { get; init; }
}
