using CityDrive.Engine;
using CityDrive.Game.Platform;

namespace CityDrive.Game;

/// <summary>
/// The garage's menu: the colour picker paints the garage car, a button cycles the control scheme and the play
/// button leads on to the loading scene. Every visit starts from the colour and scheme the player chose last (kept
/// between runs), else from the garage car's colour and the arrows.
/// </summary>
public sealed class GarageMenuScript : Behaviour
{
    const int LoadingScene = 1;

    public IColorPicker? colorPicker;

    /// <summary>The button labels shown while the scheme is tilt, wheel or arrows.</summary>
    public SceneObject? tiltBtn, wheelBtn, arrowBtn;

    /// <summary>The garage car's painter, found when the garage is created.</summary>
    [NotSaved] public CarPainter? carPainter;

    /// <summary>The scheme the cycling button shows: 0 arrows, 1 wheel, 2 tilt.</summary>
    public int selectedOption;

    // Runs before anything in the garage starts, so the painter starts from the colour set here.
    protected override void OnCreate()
    {
        carPainter = host.FindComponent<CarPainter>();
        colorPicker?.colorChanged.AddListener(ChangeCarColor);
        if (PlayerChoices.GetColor(host, PlayerChoices.carColor) is { } chosen)
        {
            CarSettings.carColor = chosen;
            carPainter?.PaintCar(chosen);
            colorPicker?.SetColor(chosen);
        }
        else if (carPainter != null)
        {
            CarSettings.carColor = carPainter.bodyColor;
            colorPicker?.SetColor(carPainter.bodyColor);
        }
        selectedOption = PlayerChoices.GetEnum<ControlOption>(host, PlayerChoices.controls) switch
        {
            ControlOption.Wheel => 1,
            ControlOption.Tilt => 2,
            _ => 0,
        };
        Show(selectedOption);
    }

    public void ChangeCarColor(Color col)
    {
        CarSettings.carColor = col;
        carPainter?.PaintCar(col);
        PlayerChoices.Set(host, PlayerChoices.carColor, col);
    }

    /// <summary>The scheme button: arrows, wheel, tilt, arrows, ...</summary>
    public void ChangeOption()
    {
        selectedOption = (selectedOption + 1) % 3;
        ChangeOption(selectedOption);
    }

    /// <summary>Shows the label of the scheme and chooses it; 0 arrows, 1 wheel, anything else tilt.</summary>
    public void ChangeOption(int option) => PlayerChoices.Set(host, PlayerChoices.controls, Show(option));

    ControlOption Show(int option)
    {
        ControlOption scheme = option switch { 0 => ControlOption.Arrows, 1 => ControlOption.Wheel, _ => ControlOption.Tilt };
        tiltBtn?.SetActive(scheme == ControlOption.Tilt);
        wheelBtn?.SetActive(scheme == ControlOption.Wheel);
        arrowBtn?.SetActive(scheme == ControlOption.Arrows);
        CarSettings.controlOption = scheme;
        return scheme;
    }

    public void Play() => host.scenes.LoadScene(LoadingScene);
}
