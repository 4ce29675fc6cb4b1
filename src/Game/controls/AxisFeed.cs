using CityDrive.Engine;
using CityDrive.Game.Platform;

namespace CityDrive.Game;

/// <summary>
/// One source of a virtual axis, owned by a component. The facility is looked up on the host when needed, so a
/// facility installed after the component started is still found: until then the feed keeps its value and what
/// was asked of it (tracking, listening) and hands both over on the first <see cref="Refresh"/> that finds it.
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
        get => source?.value ?? pending;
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
        if (axes != null && source != null) axes.Untrack(source);
    }

    /// <summary>Calls <paramref name="onUpdating"/> in the facility's per-frame update, until <see cref="StopListening"/>.</summary>
    public void Listen(Action onUpdating)
    {
        StopListening();
        listener = onUpdating;
        if (axes != null) axes.updating += listener;
        else Refresh();
    }

    public void StopListening()
    {
        if (listener != null && axes != null) axes.updating -= listener;
        listener = null;
    }

    /// <summary>Finds the facility if it was missing; true once it is there.</summary>
    public bool Refresh()
    {
        if (axes != null) return true;
        if (!host.services.TryGet(out IVirtualAxes? found)) return false;
        axes = found;
        source = axes.CreateSource(axisName);
        source.value = pending;
        if (wantTracked) axes.Track(source);
        if (listener != null) axes.updating += listener;
        return true;
    }
}
