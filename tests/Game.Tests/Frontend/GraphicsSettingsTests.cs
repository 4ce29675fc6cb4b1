/*
 * Checks how the graphics panel, the frame-rate manager and the FPS read-out change the host's
 * rendering quality and their texts, in small scenes built by hand. Panel wires an
 * OptimizationDisplay to texts, a camera and a light, and the tests then call its setters
 * directly. The panel and FpsManager write to the same quality settings, so one test runs them
 * together. Game time advances only by the frame lengths given to Step and RunFrames, so long
 * frames play the part of a slow machine.
 */
using CityDrive.Testing;
using CityDrive.Engine;
using CityDrive.Engine.Rendering;
using CityDrive.Engine.UI;
using CityDrive.Game;
using CityDrive.Game.Platform;
using CityDrive.Testing.Rigs;
using Xunit;

namespace Game.Tests.Frontend;

public class GraphicsSettingsTests
{
    /// <summary>
    /// The caller owns the returned host and must dispose of it.
    /// </summary>
    static (GameHost host, OptimizationDisplay panel) Panel()
    {
        var host = TestHosts.Headless();
        var o = new SceneObject(host, "Graphics");
        var panel = o.AddComponent<OptimizationDisplay>();
        var canvas = UiFactory.CreateCanvas(host, "HUD").transform;
        panel.restext = UiFactory.CreateText(canvas, "Res", new(0, 0), new(80, 20), default, "");
        panel.fpsText = UiFactory.CreateText(canvas, "Fps", new(0, 0), new(80, 20), default, "");
        panel.distText = UiFactory.CreateText(canvas, "Dist", new(0, 0), new(80, 20), default, "");
        var cam = new SceneObject(host, "Camera").AddComponent<Camera>();
        panel.cam = cam;
        var sun = new SceneObject(host, "Sun").AddComponent<Light>();
        // Soft at first, so that Hard after Shadows(true) shows a fixed kind being set and not the
        // light's earlier one brought back.
        sun.shadows = LightShadows.Soft;
        panel.sun = sun;
        return (host, panel);
    }

    [Theory]
    [InlineData(0.75f, "0.75")]
    [InlineData(1f, "1.00")]
    public void Resolution_SetsTheScale_AndShowsTwoDecimals(float value, string label)
    {
        var (host, panel) = Panel();
        using var _h = host;
        panel.SetResolution(value);
        Assert.Equal(value, host.rendering.quality.renderScale);
        Assert.Equal(label, panel.restext!.text);
    }

    [Fact]
    public void FrameRate_Truncates_DistanceShowsTwoDecimals_ShadowsComeBackHard()
    {
        var (host, panel) = Panel();
        using var _h = host;
        // Rounding would give 46; both the setting and the label must drop the fraction.
        panel.SetFPS(45.9f);
        Assert.Equal(45, host.rendering.quality.targetFrameRate);
        Assert.Equal("45", panel.fpsText!.text);
        panel.SetDrawDistance(350f);
        Assert.Equal(350f, panel.cam!.farClipPlane);
        Assert.Equal("350.00", panel.distText!.text);
        panel.Shadows(false);
        Assert.Equal(LightShadows.None, panel.sun!.shadows);
        panel.Shadows(true);
        Assert.Equal(LightShadows.Hard, panel.sun.shadows);
    }

    [Fact]
    public void FrameRateSlider_LastsWithAFrameRateManagerInTheScene()
    {
        var (host, panel) = Panel();
        using var _h = host;
        var manager = new SceneObject(host, "Manager").AddComponent<FpsManager>();
        host.RunFrames(3, 1f / 60f);
        Assert.Equal(60, host.rendering.quality.targetFrameRate);
        panel.SetFPS(30f);
        host.RunFrames(3, 1f / 60f);
        Assert.Equal(30, host.rendering.quality.targetFrameRate);
        // The slider's value has reached the manager's own target too, so its later frames do not
        // bring 60 back.
        Assert.Equal(30, manager.targetFps);
    }

    [Theory]
    [InlineData(29f, 0.9f, true)]   // strictly below 29 lowers it
    [InlineData(20f, 0.7f, false)]
    [InlineData(10f, 0.6f, false)]
    public void FourSecondTest_LowersTheScaleOnceOnASlowMachine(float rate, float scale, bool probeStays)
    {
        using var host = TestHosts.Headless();
        var probe = new SceneObject(host, "Probe");
        probe.AddComponent<ReflectionProbe>();
        var manager = new SceneObject(host, "Manager").AddComponent<FpsManager>();
        manager.reflectionProbe = probe;
        // The first frame alone switches vertical sync off and sets the scale to 0.9, whatever the
        // frame rate.
        host.Step(1f / rate);
        Assert.Equal(0, host.rendering.quality.verticalSyncInterval);
        Assert.Equal(0.9f, host.rendering.quality.renderScale);
        // 4.5 s of frames carry the run past the four-second mark: 130 at a rate of 29, 90 at 20
        // and 45 at 10.
        host.RunFrames((int)(4.5f * rate), 1f / rate);
        Assert.Equal(scale, host.rendering.quality.renderScale);
        Assert.Equal(probeStays, probe.activeSelf);
        // Another 5 s would be long enough for a second measurement; the scale must not drop
        // again.
        host.RunFrames((int)(5f * rate), 1f / rate);
        Assert.Equal(scale, host.rendering.quality.renderScale);
    }

    [Fact]
    public void ARenderScaleGivenOnTheCommandLine_IsTheStartAndIsNotLowered()
    {
        using var host = TestHosts.Headless();
        host.services.Register<ILaunchSettings>(new TestLaunchSettings { renderScale = 1.2f, targetFrameRate = 50 });
        new SceneObject(host, "Manager").AddComponent<FpsManager>();
        // This is 6 s at 10 frames a second, a rate that brings the scale down to 0.6 when none is
        // given.
        host.RunFrames(60, 0.1f);
        Assert.Equal(1.2f, host.rendering.quality.renderScale);
        Assert.Equal(50, host.rendering.quality.targetFrameRate);
    }

    [Fact]
    public void ReadOut_StartsHigh_SettlesWithinTwoPercent_AndReadsWithoutASpace()
    {
        using var host = TestHosts.Headless();
        var text = UiFactory.CreateText(UiFactory.CreateCanvas(host, "HUD").transform, "Fps", new(0, 0), new(80, 20), default, "");
        var display = new SceneObject(host, "Read-out").AddComponent<FPSDisplay>();
        display.fpsText = text;
        host.Step(0.06f);
        // 166 fits a smoothed frame time of 0.006 s, a tenth of the real 0.06 s: 1 / 0.006 is
        // 166.67, cut to a whole number. The read-out therefore starts far above the true rate of
        // about 17.
        Assert.Equal("166fps", text.text);
        host.RunFrames(40, 1f / 58f);
        // Two per cent of 58 is 1.16, so the whole number could still be off by one here; the text
        // is checked only after 40 more frames.
        Assert.InRange(FrameRateSmoothing.Rate(display.deltaTime), 58f * 0.98f, 58f * 1.02f);
        host.RunFrames(40, 1f / 58f);
        Assert.Equal("58fps", text.text);
    }
}
