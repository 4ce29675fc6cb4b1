namespace CityDrive.Game.Platform;

/// <summary>
/// The engine-sound package's exhaust crackle, below an <see cref="IEngineSound"/>: pops that start when the driver
/// lifts off at speed and thin out as the revs fall. Found with GetComponentInChildren. Main thread.
/// </summary>
public interface IMufflerCrackle
{
    /// <summary>Adds a random wait of up to a quarter second to <see cref="startDelay"/> on each lift-off.</summary>
    bool randomStartDelay { get; set; }

    /// <summary>Seconds from lift-off to the first pop.</summary>
    float startDelay { get; set; }

    /// <summary>Scales the pops' frequencies (1 as built).</summary>
    float pitchMultiplier { get; set; }

    /// <summary>0..1.</summary>
    float masterVolume { get; set; }
}
