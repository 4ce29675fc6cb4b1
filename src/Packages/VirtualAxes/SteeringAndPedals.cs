using CityDrive.Game.Platform;

namespace CityDrive.Packages.VirtualAxes;

/// <summary>
/// A tracked source on each of the two axes, sampled every frame before the axes take their values; the desktop's
/// keyboard and gamepad each feed the game through one of these.
/// </summary>
internal sealed class SteeringAndPedals
{
    public readonly IAxisSource horizontal, vertical;

    public SteeringAndPedals(IVirtualAxes axes, Action sample)
    {
        horizontal = axes.CreateSource(VirtualAxisNames.Horizontal);
        vertical = axes.CreateSource(VirtualAxisNames.Vertical);
        axes.Track(horizontal);
        axes.Track(vertical);
        axes.updating += sample;
    }
}
