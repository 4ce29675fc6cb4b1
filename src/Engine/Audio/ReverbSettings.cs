namespace CityDrive.Engine.Audio;

/// <summary>
/// The room a reverb models, in the terms of the EFX reverb presets: decay time of the late tail, how much
/// faster the highs die (<see cref="decayHFRatio"/> below 1), the level of the late reverb against the dry
/// signal, the delays before the first reflections and the late tail, and a slow wobble of the tail
/// (<see cref="modulationTime"/> seconds per cycle, <see cref="modulationDepth"/> 0..1) for the unreal rooms.
/// </summary>
public readonly record struct ReverbSettings(
    float decayTime,
    float decayHFRatio,
    float gainHF,
    float lateReverbGain,
    float reflectionsDelay,
    float lateReverbDelay,
    float density,
    float diffusion,
    float modulationTime = 0.25f,
    float modulationDepth = 0f)
{
    /// <summary>Overall reverb gain of every EFX preset (−10 dB).</summary>
    public const float presetGain = 0.3162f;

    /// <summary>The settings of a preset; <see cref="ReverbPreset.User"/> starts from Generic.</summary>
    public static ReverbSettings Of(ReverbPreset preset) => preset switch
    {
        ReverbPreset.PaddedCell => new(0.17f, 0.10f, 0.0010f, 1.2691f, 0.001f, 0.002f, 0.1715f, 1.0f),
        ReverbPreset.Room => new(0.40f, 0.83f, 0.5929f, 1.0629f, 0.002f, 0.003f, 0.4287f, 1.0f),
        ReverbPreset.Bathroom => new(1.49f, 0.54f, 0.2512f, 3.2734f, 0.007f, 0.011f, 0.1715f, 1.0f),
        ReverbPreset.Livingroom => new(0.50f, 0.10f, 0.0010f, 0.2805f, 0.003f, 0.004f, 0.9766f, 1.0f),
        ReverbPreset.Stoneroom => new(2.31f, 0.64f, 0.7079f, 1.1003f, 0.012f, 0.017f, 1.0f, 1.0f),
        ReverbPreset.Auditorium => new(4.32f, 0.59f, 0.5781f, 0.7170f, 0.020f, 0.030f, 1.0f, 1.0f),
        ReverbPreset.Concerthall => new(3.92f, 0.70f, 0.5623f, 0.9977f, 0.020f, 0.029f, 1.0f, 1.0f),
        ReverbPreset.Cave => new(2.91f, 1.30f, 1.0f, 0.7063f, 0.015f, 0.022f, 1.0f, 1.0f),
        ReverbPreset.Arena => new(7.24f, 0.33f, 0.4477f, 1.0186f, 0.020f, 0.030f, 1.0f, 1.0f),
        ReverbPreset.Hangar => new(10.05f, 0.23f, 0.3162f, 1.2560f, 0.020f, 0.030f, 1.0f, 1.0f),
        ReverbPreset.CarpetedHallway => new(0.30f, 0.10f, 0.0100f, 0.1531f, 0.002f, 0.030f, 0.4287f, 1.0f),
        ReverbPreset.Hallway => new(1.49f, 0.59f, 0.7079f, 1.6615f, 0.007f, 0.011f, 0.3645f, 1.0f),
        ReverbPreset.StoneCorridor => new(2.70f, 0.79f, 0.7612f, 1.5758f, 0.013f, 0.020f, 1.0f, 1.0f),
        ReverbPreset.Alley => new(1.49f, 0.86f, 0.7328f, 0.9954f, 0.007f, 0.011f, 1.0f, 0.3f),
        ReverbPreset.Forest => new(1.49f, 0.54f, 0.0224f, 0.7682f, 0.162f, 0.088f, 1.0f, 0.3f),
        ReverbPreset.City => new(1.49f, 0.67f, 0.3981f, 0.1427f, 0.007f, 0.011f, 1.0f, 0.5f),
        ReverbPreset.Mountains => new(1.49f, 0.21f, 0.0562f, 0.1919f, 0.300f, 0.100f, 1.0f, 0.27f),
        ReverbPreset.Quarry => new(1.49f, 0.83f, 0.3162f, 1.7783f, 0.061f, 0.025f, 1.0f, 1.0f),
        ReverbPreset.Plain => new(1.49f, 0.50f, 0.1000f, 0.1089f, 0.179f, 0.100f, 1.0f, 0.21f),
        ReverbPreset.ParkingLot => new(1.65f, 1.50f, 1.0f, 0.2652f, 0.008f, 0.012f, 1.0f, 1.0f),
        ReverbPreset.SewerPipe => new(2.81f, 0.14f, 0.3162f, 3.2471f, 0.014f, 0.021f, 0.3071f, 0.8f),
        ReverbPreset.Underwater => new(1.49f, 0.10f, 0.0100f, 7.0795f, 0.007f, 0.011f, 0.3645f, 1.0f, 1.18f, 0.348f),
        ReverbPreset.Drugged => new(8.39f, 1.39f, 1.0f, 3.1081f, 0.002f, 0.030f, 0.4287f, 0.5f, 0.25f, 1.0f),
        ReverbPreset.Dizzy => new(17.23f, 0.56f, 0.6310f, 0.4937f, 0.020f, 0.030f, 0.3645f, 0.6f, 0.81f, 0.31f),
        ReverbPreset.Psychotic => new(7.56f, 0.91f, 0.8404f, 2.4378f, 0.020f, 0.030f, 0.0625f, 0.5f, 4.0f, 1.0f),
        _ => new(1.49f, 0.83f, 0.8913f, 1.2589f, 0.007f, 0.011f, 1.0f, 1.0f),
    };
}
