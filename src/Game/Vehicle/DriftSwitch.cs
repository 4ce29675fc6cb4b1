using CityDrive.Engine;
using CityDrive.Engine.UI;

namespace CityDrive.Game;

/// <summary>The HUD's drift button target: flips the game-wide drift switch and shows its state on the label.</summary>
public sealed class DriftSwitch : Behaviour
{
    public Text? label;

    public void Toggle()
    {
        DriftMode.Toggle();
        Show();
    }

    protected override void OnStart() => Show();

    void Show()
    {
        if (label != null) label.text = DriftMode.isDriftModeEnabled ? "Drift On" : "Drift Off";
    }
}
