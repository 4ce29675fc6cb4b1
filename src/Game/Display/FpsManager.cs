using System.Collections;
using CityDrive.Engine;
using CityDrive.Game.Platform;

namespace CityDrive.Game;

/// <summary>
/// Looks after the frame rate: vertical sync off, a starting render scale of 0.9, the engine's target frame rate
/// held at <see cref="targetFps"/> every frame, and once, four seconds after the start, a lower render scale (and
/// no reflections) on a machine that draws fewer than 29 frames per second. A render scale or frame rate given on
/// the command line, or kept from the graphics panel of an earlier run, is the player's choice: it is the starting
/// value, and the automatic lowering leaves it alone.
/// </summary>
public sealed class FpsManager : Behaviour
{
    [NotSaved] public float deltaTime;
    [NotSaved] public float fps;
    public SceneObject? reflectionProbe;
    public int targetFps = 60;

    bool scaleChosenByPlayer;

    protected override void OnStart()
    {
        var quality = host.rendering.quality;
        quality.verticalSyncInterval = 0;
        ILaunchSettings? settings = host.services.Find<ILaunchSettings>();
        // The command line's values, else those the player chose in the graphics panel in an earlier run.
        float? scale = settings?.renderScale ?? PlayerChoices.GetNumber(host, PlayerChoices.renderScale, 0.25f, 2f);
        scaleChosenByPlayer = scale != null;
        quality.renderScale = scale ?? 0.9f;
        if ((settings?.targetFrameRate ?? (int?)PlayerChoices.GetNumber(host, PlayerChoices.frameRate, 10f, 1000f)) is int chosen) targetFps = chosen;
        StartRoutine(LowerScaleIfSlow());
    }

    protected override void OnFrame()
    {
        deltaTime = FrameRateSmoothing.Next(deltaTime, host.time.realDeltaTime);
        fps = FrameRateSmoothing.Rate(deltaTime);
        host.rendering.quality.targetFrameRate = targetFps;
    }

    /// <summary>Four seconds after the start, once: a lower render scale and no reflections on a slow machine.</summary>
    IEnumerator LowerScaleIfSlow()
    {
        yield return Wait.Seconds(4f);
        if (scaleChosenByPlayer) yield break;
        var quality = host.rendering.quality;
        if (fps < 29f)
        {
            quality.renderScale = 0.7f;
            SwitchOffProbe();
        }
        if (fps < 11f)
        {
            quality.renderScale = 0.6f;
            SwitchOffProbe();
        }
    }

    void SwitchOffProbe()
    {
        if (reflectionProbe is { isDestroyed: false } probe) probe.SetActive(false);
    }
}
