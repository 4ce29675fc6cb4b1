using CityDrive.Engine;
using CityDrive.Game.Platform;

namespace CityDrive.Packages.VirtualAxes;

/// <summary>A feeder of one axis, created by <see cref="VirtualAxisInput.CreateSource"/>.</summary>
public sealed class AxisSource : IAxisSource
{
    float current;

    internal AxisSource(string axisName) => this.axisName = axisName;

    public string axisName { get; }

    public float value
    {
        get => current;
        set => current = float.IsNaN(value) ? 0f : Scalar.Clamp(value, -1f, 1f);
    }

    public bool isTracked { get; internal set; }

    /// <summary>Order of tracking, newest highest: breaks ties between sources of equal strength.</summary>
    internal long trackedAt;
}
