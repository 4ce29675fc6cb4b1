using CityDrive.Engine;

namespace CityDrive.Packages.VirtualAxes;

/// <summary>Sets up the facility with the desktop's own sources: keyboard and gamepad.</summary>
public static class DesktopAxes
{
    public static VirtualAxisInput Install(GameHost host)
    {
        var axes = VirtualAxisInput.Install(host);
        _ = new KeyboardAxes(host, axes);
        _ = new GamepadAxes(host, axes);
        return axes;
    }
}
