namespace CityDrive.Engine.Rendering;

/// <summary>Speed against looks, changed at run time by the game's settings panel and frame-rate manager.</summary>
public sealed class GraphicsQuality
{
    /// <summary>0 = no vertical sync, 1 = wait for every vertical blank.</summary>
    public int verticalSyncInterval { get; set => field = Math.Clamp(value, 0, 4); } = 1;

    /// <summary>Frames per second the loop aims at; -1 or 0 = as fast as it can.</summary>
    public int targetFrameRate { get; set; } = -1;

    /// <summary>Size of the 3D image against the window, 0.25..2; the UI always draws at full size.</summary>
    public float renderScale { get; set => field = float.IsFinite(value) ? Math.Clamp(value, 0.25f, 2f) : 1f; } = 1f;

    /// <summary>Master switch for shadows; a sun draws them only if its own shadow mode asks too.</summary>
    public bool shadows { get; set; } = true;

    /// <summary>Shadows are drawn up to this many metres from the camera.</summary>
    public float shadowDistance { get; set => field = Math.Clamp(value, 5f, 500f); } = 50f;
}
