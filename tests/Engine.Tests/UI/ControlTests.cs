/*
 * Plays scripted pointer input against a button, a slider and a toggle on the 800x600 test canvas.
 * Script entries are numbered by frame, counted from 1, so the number of frames a test has run
 * decides which input has arrived when it checks the control.
 */
using System.Numerics;
using CityDrive.Engine;
using CityDrive.Engine.UI;
using Xunit;

namespace Engine.Tests.UI;

public class ControlTests
{
    [Fact]
    public void Button_CountsClicks_ButNotWhileNotInteractable()
    {
        var script = new InputScript()
            .PointerDown(1, new(50, 30)).PointerUp(2)
            .PointerDown(3, new(50, 30)).PointerUp(4)
            .PointerDown(6, new(50, 30)).PointerUp(7);
        using var host = UiHost.Make(out var canvas, script);
        var button = UiFactory.CreateButton(canvas.transform, "Button", new(0, 0), new(100, 60), Vector2.Zero, "Go");
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        host.RunFrames(5, 0.02f);
        Assert.Equal(2, clicks);
        // The first five frames hold two clicks; the third, in frames 6 and 7, now meets a
        // disabled button.
        button.interactable = false;
        host.RunFrames(3, 0.02f);
        Assert.Equal(2, clicks);
        Assert.Equal(button.disabledColor, ((Image)button.targetGraphic!).tint);
    }

    [Fact]
    public void Slider_FollowsThePointerAlongItsTrack_AndShowsTheValue()
    {
        var script = new InputScript().PointerDown(1, new(150, 15)).PointerMove(2, new(250, 15)).PointerMove(3, new(900, 15)).PointerUp(4);
        using var host = UiHost.Make(out var canvas, script);
        var slider = UiFactory.CreateSlider(canvas.transform, "Slider", new(0, 0), new(200, 30), new(100, 0), 10, 20);
        var values = new List<float>();
        slider.onValueChanged.AddListener(values.Add);

        host.Step(0.02f);
        // The track runs from x = 100 to 300 for values 10 to 20, so x = 150 is a quarter of the
        // way, 12.5, and x = 250 gives 17.5. The later x = 900 is clamped to the end.
        Assert.Equal(12.5f, slider.value, 3);
        host.Step(0.02f);
        Assert.Equal(17.5f, slider.value, 3);
        host.Step(0.02f);
        Assert.Equal(20f, slider.value, 3);
        Assert.Equal([12.5f, 17.5f, 20f], values.Select(v => MathF.Round(v, 3)));
        Assert.Equal(new Vector2(1, 1), slider.fillRect!.spanMax);

        slider.wholeNumbers = true;
        slider.value = 13.6f;
        // 13.6 rounds to 14, which is (14 - 10) / 10 = 0.4 of the range.
        Assert.Equal(14f, slider.value);
        Assert.Equal(0.4f, slider.normalizedValue, 4);
    }

    [Fact]
    public void Toggle_FlipsOnClick_AndShowsItsCheckMark()
    {
        var script = new InputScript().PointerDown(1, new(10, 10)).PointerUp(2);
        using var host = UiHost.Make(out var canvas, script);
        var toggle = UiFactory.CreateToggle(canvas.transform, "Shadows", new(0, 0), Vector2.Zero, "Shadows", isOn: true);
        // Null until the listener runs, and Assert.False rejects null, so a missing report fails
        // the test.
        bool? reported = null;
        toggle.onValueChanged.AddListener(v => reported = v);
        host.RunFrames(3, 0.02f);
        Assert.False(toggle.isOn);
        Assert.False(reported);
        Assert.False(toggle.graphic!.enabled);
    }
}
