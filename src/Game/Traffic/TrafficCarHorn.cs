using CityDrive.Engine;
using CityDrive.Engine.Audio;
using CityDrive.Game.Platform;

namespace CityDrive.Game;

/// <summary>A traffic car's horn: it sounds once each time the car brakes hard, and again only after a full release.</summary>
public class TrafficCarHorn : Behaviour
{
    /// <summary>A brake command above this is hard braking: the obstacle probe asks it only for an obstacle within about 3.5 m.</summary>
    public const float HardBrake = 1700f;

    [NotSaved] public AudioSource? carHornAudioSource;
    [NotSaved] public ITrafficCar? trafficCar;

    /// <summary>True from the honk until the brake command falls to 0 or below.</summary>
    [NotSaved] public bool isPlaying;

    protected override void OnStart()
    {
        trafficCar = GetComponent<ITrafficCar>();
        carHornAudioSource = GetComponent<AudioSource>();
        if (trafficCar == null || carHornAudioSource == null)
        {
            host.log.Warning($"TrafficCarHorn on '{name}' needs a traffic car and an audio source on its object; it stays silent.");
            return;
        }
        carHornAudioSource.clip = TrafficCarSoundManager.GetHornSound();
        if (carHornAudioSource.clip == null)
            host.log.Warning(TrafficCarSoundManager.instance == null
                ? $"TrafficCarHorn on '{name}': the scene has no TrafficCarSoundManager, so this car has no horn."
                : $"TrafficCarHorn on '{name}': the TrafficCarSoundManager's hornSounds list is empty, so this car has no horn.");
    }

    protected override void OnFrame()
    {
        if (trafficCar == null || carHornAudioSource == null) return;
        float brake = trafficCar.brakeCommand;
        if (!isPlaying && brake > HardBrake)
        {
            isPlaying = true;
            if (carHornAudioSource.clip != null)
            {
                carHornAudioSource.Stop();
                carHornAudioSource.Play();
            }
        }
        if (brake <= 0f) isPlaying = false;
    }
}
