using CityDrive.Engine;
using CityDrive.Game.Platform;

namespace CityDrive.Game;

/// <summary>
/// One source of a virtual axis, owned by a component. The facility is looked up on the host's services whenever
/// the feed is used or refreshed, so a facility installed (or replaced) after the component started is the one fed:
/// the feed keeps its value and what was asked of it (tracking, listening) and hands both over to it.
/// </summary>
public sealed class AxisFeed(GameHost host, string axisName)
{
    IVirtualAxes? axes;
    IAxisSource? source;
    Action? listener;
    bool wantTracked;
    float pending;

    public string axisName { get; } = axisName;

    public float value
    {
        get => pending;
        set
        {
            pending = float.IsNaN(value) ? 0f : Math.Clamp(value, -1f, 1f);
            if (source != null) source.value = pending;
        }
    }

    /// <summary>The source takes part in its axis.</summary>
    public bool isTracked => source is { isTracked: true };

    public void Track()
    {
        wantTracked = true;
        if (Refresh()) axes!.Track(source!);
    }

    public void Untrack()
    {
        wantTracked = false;
        if (Refresh()) axes!.Untrack(source!);
    }

    /// <summary>Calls <paramref name="onUpdating"/> in the facility's per-frame update, until <see cref="StopListening"/>.</summary>
    public void Listen(Action onUpdating)
    {
        StopListening();
        listener = onUpdating;
        if (Refresh()) axes!.updating += listener;
    }

    public void StopListening()
    {
        if (listener != null && axes != null) axes.updating -= listener;
        listener = null;
    }

    /// <summary>Follows the facility registered now; true while there is one.</summary>
    public bool Refresh()
    {
        var current = host.services.Find<IVirtualAxes>();
        if (current == axes) return axes != null;
        if (axes != null)
        {
            if (source != null) axes.Untrack(source);
            if (listener != null) axes.updating -= listener;
        }
        axes = current;
        source = null;
        if (axes == null) return false;
        source = axes.CreateSource(axisName);
        source.value = pending;
        if (wantTracked) axes.Track(source);
        if (listener != null) axes.updating += listener;
        return true;
    }
}
