using CityDrive.Engine.Audio;
using CityDrive.Engine.Rendering;
using CityDrive.Engine.UI;

namespace CityDrive.Engine;

public sealed partial class GameHost
{
    RenderWorld? renderWorld;
    AudioMixer? audioMixer;
    UiSystem? uiSystem;

    /// <summary>What this host draws (renderers, cameras, lights, atmosphere, quality), made on first use.</summary>
    public RenderWorld rendering => renderWorld ??= new RenderWorld();

    /// <summary>This host's sound mixer, made on first use; the backend plays what it mixes.</summary>
    public AudioMixer audio => audioMixer ??= new AudioMixer();

    /// <summary>This host's user interface (canvases, pointer routing), made on first use.</summary>
    public UiSystem ui => uiSystem ??= new UiSystem(this);
}
