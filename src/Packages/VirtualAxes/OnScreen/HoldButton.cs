using CityDrive.Engine.UI;

namespace CityDrive.Packages.VirtualAxes.OnScreen;

/// <summary>
/// A button that counts while it is held, as the on-screen arrows need; it stays held when the finger slides off
/// it, until the finger lifts, like a real pedal under a foot.
/// </summary>
public sealed class HoldButton : InteractiveControl
{
    /// <summary>The press is held (and the control usable).</summary>
    public bool isHeld => isPressed && interactable && isRunning;
}
