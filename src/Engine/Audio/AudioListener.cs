namespace CityDrive.Engine.Audio;

/// <summary>The ears of the scene (usually on the camera): spatial sources are heard from here.</summary>
public sealed class AudioListener : Behaviour
{
    /// <summary>Master volume 0..1 of the host's mixer.</summary>
    public float volume
    {
        get => AudioMixer.For(host).volume;
        set => AudioMixer.For(host).volume = value;
    }

    protected internal override void OnFrame() => Follow();

    protected internal override void OnEnable() => Follow();

    void Follow()
    {
        var mixer = AudioMixer.For(host);
        mixer.listenerPosition = transform.position;
        mixer.listenerRight = transform.right;
    }
}
