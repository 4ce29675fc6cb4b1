using CityDrive.Engine.Audio;

namespace CityDrive.Game.Platform;

/// <summary>
/// The engine-sound package's layered engine sound on a car: the driver sets its options once and feeds the
/// engine's state every frame; the sound follows from the next mixed samples. Found with GetComponentInChildren.
/// Main thread.
/// </summary>
public interface IEngineSound
{
    /// <summary>How hard the engine sounds, 0..2: louder exhaust pulses, a brighter and rougher note (1 is stock).</summary>
    float aggressivenessMaster { get; set; }

    /// <summary>Whether the wind noise that rises with <see cref="carCurrentSpeed"/> plays.</summary>
    bool windNoise { get; set; }

    /// <summary>Whether the volume trembles with the engine's shake (strongest at idle).</summary>
    EngineShakeMode engineShake { get; set; }

    /// <summary>Share of the volume the shake takes away at its deepest, 0..1.</summary>
    float shakeVolumeChange { get; set; }

    /// <summary>Scales every frequency that follows rpm (1 is the engine as built).</summary>
    float pitchMultiplier { get; set; }

    /// <summary>Crankshaft revolutions per minute the sound is made at; 0 is a stopped engine (silence).</summary>
    float engineCurrentRPM { get; set; }

    /// <summary>How much the engine works, 0 (coasting, fuel cut) to 1 (full throttle).</summary>
    float engineLoad { get; set; }

    /// <summary>The car's speed in the units <see cref="windNoiseFullSpeed"/> is given in; drives the wind noise.</summary>
    float carCurrentSpeed { get; set; }

    /// <summary>The speed at which the wind noise is at full level.</summary>
    float windNoiseFullSpeed { get; set; }

    /// <summary>The room the engine is heard in.</summary>
    ReverbPreset reverbZonePreset { get; set; }

    /// <summary>0..1; the sound glides to a new volume within a few milliseconds.</summary>
    float masterVolume { get; set; }

    /// <summary>With the pedal up the engine sounds off-load whatever <see cref="engineLoad"/> says.</summary>
    bool gasPedalPressed { get; set; }

    /// <summary>A rise of this flag starts a gear change: the note drops for a moment, then blips back.</summary>
    bool isShifting { get; set; }
}

public enum EngineShakeMode
{
    Off = 0,
    Random = 1,
    AlwaysOn = 2,
}
