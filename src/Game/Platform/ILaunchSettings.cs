namespace CityDrive.Game.Platform;

/// <summary>
/// What the player or an automation run chose on the executable's command line. The executable registers it on the
/// host's services; the game reads its settings here and never parses the command line itself. Main thread.
/// </summary>
public interface ILaunchSettings
{
    /// <summary>The game server's host name or address.</summary>
    string serverAddress { get; }

    /// <summary>The game server's port, the same for TCP and UDP.</summary>
    int serverPort { get; }

    /// <summary>Whether this run plays online on the game server.</summary>
    bool online { get; }

    /// <summary>The web page the connectivity check fetches (http or https).</summary>
    string probeUrl { get; }

    /// <summary>The folder screenshots are saved into.</summary>
    string screenshotFolder { get; }

    /// <summary>The name of the candidate car the car chooser starts with; null leaves the scene's choice.</summary>
    string? carName { get; }

    /// <summary>The size of the 3D image against the window the player asked for, 0.25..2; null when not given.</summary>
    float? renderScale => null;

    /// <summary>The frame rate the player asked for; null when not given.</summary>
    int? targetFrameRate => null;

    /// <summary>The player's choices kept between runs; null where nothing is kept (tests, tools). The command line's values win over them.</summary>
    IPlayerChoices? choices => null;
}
