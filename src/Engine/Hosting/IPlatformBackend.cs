using CityDrive.Engine.Rendering;

namespace CityDrive.Engine;

/// <summary>What a host needs of a platform: input at the start of a frame, drawing at its end. Main thread.</summary>
public interface IPlatformBackend : IDisposable
{
    /// <summary>Called once when the host is created.</summary>
    void Attach(GameHost host);

    /// <summary>Fills this frame's raw input state.</summary>
    void PollInput(InputFrame frame);

    /// <summary>Draws the frame.</summary>
    void Render(GameHost host);

    /// <summary>True when the user closed the window.</summary>
    bool quitRequested { get; }

    /// <summary>
    /// Asks for the frame being drawn to be saved as a JPEG file (a PNG file for a ".png" name) once it is drawn;
    /// the backend ends the screenshot with how it went and logs where it went or why it could not be written.
    /// </summary>
    void SaveScreenshot(Screenshot shot);
}
