namespace CityDrive.Engine.Audio;

/// <summary>The ears of the scene (usually on the camera): spatial sources are heard from here.</summary>
public sealed class AudioListener : Behaviour
{
    /// <summary>Master volume 0..1 of the host's mixer.</summary>
    public float volume
    {
        get => host.audio.volume;
        set => host.audio.volume = value;
    }

    protected internal override void OnFrame() => Follow();

    protected internal override void OnEnable() => Follow();

    void Follow()
    {
        var mixer = host.audio;
        mixer.listenerPosition = transform.position;
        mixer.listenerRight = transform.right;
    }
}
