namespace CityDrive.Engine.Desktop;

/// <summary>How the desktop window opens.</summary>
public sealed record DesktopOptions
{
    public string title { get; init; } = "CityDrive";
    public int width { get; init; } = 1280;
    public int height { get; init; } = 720;
    public bool fullScreen { get; init; }

    /// <summary>4x multisampling of the window (kept at render scale 1 only).</summary>
    public bool msaa { get; init; } = true;

    /// <summary>Opens no sound device even if one exists (benchmarks, smoke tests).</summary>
    public bool mute { get; init; }
}
