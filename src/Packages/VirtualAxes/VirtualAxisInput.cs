using CityDrive.Engine;
using CityDrive.Game.Platform;

namespace CityDrive.Packages.VirtualAxes;

/// <summary>
/// The virtual-axis facility as a host service. At the start of every frame it raises <see cref="updating"/>, then
/// fixes each axis's value for the frame from its tracked sources.
///
/// Several tracked sources of one axis combine by strength: the axis takes the value of the source with the largest
/// magnitude (the most recently tracked one on a tie). So a player who uses the keyboard and an on-screen pedal at
/// once never gets more than full throttle, and a resting source (0) never cancels one that is pressed.
/// </summary>
public sealed class VirtualAxisInput : IVirtualAxes
{
    readonly Dictionary<string, List<AxisSource>> tracked = new();
    readonly Dictionary<string, float> values = new();
    long trackCounter;

    public VirtualAxisInput(GameHost host) => host.frameStarted += Update;

    /// <summary>Creates the facility on a host and registers it as the host's <see cref="IVirtualAxes"/>.</summary>
    public static VirtualAxisInput Install(GameHost host)
    {
        var axes = new VirtualAxisInput(host);
        host.services.Register<IVirtualAxes>(axes);
        return axes;
    }

    public event Action? updating;

    public float GetAxis(string axisName) => values.TryGetValue(axisName, out float v) ? v : 0f;

    public IAxisSource CreateSource(string axisName) => new AxisSource(axisName);

    public void Track(IAxisSource source)
    {
        var s = Own(source);
        if (s.isTracked) return;
        if (!tracked.TryGetValue(s.axisName, out var list)) tracked[s.axisName] = list = new List<AxisSource>();
        list.Add(s);
        s.isTracked = true;
        s.trackedAt = ++trackCounter;
    }

    public void Untrack(IAxisSource source)
    {
        var s = Own(source);
        if (!s.isTracked) return;
        tracked[s.axisName].Remove(s);
        s.isTracked = false;
    }

    void Update()
    {
        updating?.Invoke();
        foreach (var (axis, sources) in tracked)
        {
            AxisSource? strongest = null;
            foreach (AxisSource s in sources)
            {
                if (strongest == null) { strongest = s; continue; }
                float m = MathF.Abs(s.value), best = MathF.Abs(strongest.value);
                if (m > best || (m == best && s.trackedAt > strongest.trackedAt)) strongest = s;
            }
            values[axis] = strongest?.value ?? 0f;
        }
    }

    static AxisSource Own(IAxisSource source) =>
        source as AxisSource ?? throw new ArgumentException("The source was not created by this facility.", nameof(source));
}
