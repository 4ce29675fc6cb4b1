namespace CityDrive.Game.Platform;

/// <summary>
/// The virtual-axis input facility: named axes in -1..1 ("Horizontal": steering, -1 left; "Vertical": throttle 0..1,
/// brake or reverse -1..0) that hold one value within a frame. Found on the host's services. Main thread.
/// </summary>
public interface IVirtualAxes
{
    /// <summary>This frame's value of the axis; 0 for an axis nobody feeds.</summary>
    float GetAxis(string axisName);

    /// <summary>A new source for an axis; it feeds the axis only while tracked.</summary>
    IAxisSource CreateSource(string axisName);

    void Track(IAxisSource source);
    void Untrack(IAxisSource source);

    /// <summary>
    /// Raised once per frame just before the axes take this frame's values, so sources that sample something
    /// (tilt, on-screen controls) can write theirs in time.
    /// </summary>
    event Action updating;
}

/// <summary>One feeder of a virtual axis (keys, a stick, an on-screen control, tilt).</summary>
public interface IAxisSource
{
    string axisName { get; }

    /// <summary>The source's value; clamped to -1..1.</summary>
    float value { get; set; }

    bool isTracked { get; }
}
