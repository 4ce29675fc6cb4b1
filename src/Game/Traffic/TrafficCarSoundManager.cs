using CityDrive.Engine;
using CityDrive.Engine.Audio;

namespace CityDrive.Game;

/// <summary>The scene's pool of horn sounds; each traffic car's horn draws one when it starts.</summary>
public class TrafficCarSoundManager : Behaviour
{
    /// <summary>The manager created last.</summary>
    public static TrafficCarSoundManager? instance;

    public List<AudioClip> hornSounds = new();

    protected override void OnCreate() => instance = this;

    protected override void OnDestroy()
    {
        // A manager of an unloaded scene hands out no more clips.
        if (instance == this) instance = null;
    }

    /// <summary>A clip drawn uniformly from the pool; null when there is no manager or no clip.</summary>
    public static AudioClip? GetHornSound()
    {
        TrafficCarSoundManager? m = instance;
        if (m == null || m.isDestroyed || m.hornSounds.Count == 0) return null;
        return m.hornSounds[m.host.random.Range(0, m.hornSounds.Count)];
    }
}
