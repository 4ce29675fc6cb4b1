using CityDrive.Engine;
using CityDrive.Engine.Rendering;
using CityDrive.Engine.UI;

namespace CityDrive.Content.Demo;

/// <summary>Counts the demo button's clicks, shows the slider's render scale and turns the rev-style fill.</summary>
public sealed class DemoHud : Behaviour
{
    public Text? clicksText;
    public Text? scaleText;
    public Image? dial;
    public int clicks;

    public void Click()
    {
        clicks++;
        if (clicksText != null) clicksText.text = $"Clicks: {clicks}";
    }

    public void SetRenderScale(float scale)
    {
        host.rendering.quality.renderScale = scale;
        if (scaleText != null) scaleText.text = $"Render scale {scale:0.00}";
    }

    protected override void OnFrame()
    {
        if (dial != null) dial.fillAmount = 0.5f + 0.5f * MathF.Sin(time.time);
    }
}
