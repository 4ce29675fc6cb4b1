using CityDrive.Engine;
using CityDrive.Engine.UI;

namespace CityDrive.Game;

/// <summary>The frame-rate read-out: the smoothed rate as a whole number followed by "fps".</summary>
public sealed class FPSDisplay : Behaviour
{
    [NotSaved] public float deltaTime;
    public Text? fpsText;

    protected override void OnFrame()
    {
        deltaTime = FrameRateSmoothing.Next(deltaTime, host.time.realDeltaTime);
        if (fpsText is { isDestroyed: false } t) t.text = $"{(int)FrameRateSmoothing.Rate(deltaTime)}fps";
    }
}
