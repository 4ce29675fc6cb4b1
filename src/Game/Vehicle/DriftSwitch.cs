using CityDrive.Engine;
using CityDrive.Engine.UI;

namespace CityDrive.Game;

/// <summary>
/// The HUD's drift button target: flips the game-wide drift switch, keeps it for the next run and shows its state on
/// the label; at start the kept state holds.
/// </summary>
public sealed class DriftSwitch : Behaviour
{
    public Text? label;

    public void Toggle()
    {
        DriftMode.Toggle();
        PlayerChoices.Set(host, PlayerChoices.drift, DriftMode.isDriftModeEnabled);
        Show();
    }

    protected override void OnStart()
    {
        if (PlayerChoices.GetBool(host, PlayerChoices.drift) is bool on) DriftMode.isDriftModeEnabled = on;
        Show();
    }

    void Show()
    {
        if (label != null) label.text = DriftMode.isDriftModeEnabled ? "Drift On" : "Drift Off";
    }
}
