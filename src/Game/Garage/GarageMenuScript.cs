using CityDrive.Engine;
using CityDrive.Game.Platform;

namespace CityDrive.Game;

/// <summary>
/// The garage's menu: the colour picker paints the garage car, a button cycles the control scheme and the play
/// button leads on to the loading scene. Every visit starts again from the garage car's colour and the arrows.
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
        if (carPainter != null)
        {
            CarSettings.carColor = carPainter.bodyColor;
            colorPicker?.SetColor(carPainter.bodyColor);
        }
        ChangeOption(0);
    }

    public void ChangeCarColor(Color col)
    {
        CarSettings.carColor = col;
        carPainter?.PaintCar(col);
    }

    /// <summary>The scheme button: arrows, wheel, tilt, arrows, ...</summary>
    public void ChangeOption()
    {
        selectedOption = (selectedOption + 1) % 3;
        ChangeOption(selectedOption);
    }

    /// <summary>Shows the label of the scheme and chooses it; 0 arrows, 1 wheel, anything else tilt.</summary>
    public void ChangeOption(int option)
    {
        ControlOption scheme = option switch { 0 => ControlOption.Arrows, 1 => ControlOption.Wheel, _ => ControlOption.Tilt };
        tiltBtn?.SetActive(scheme == ControlOption.Tilt);
        wheelBtn?.SetActive(scheme == ControlOption.Wheel);
        arrowBtn?.SetActive(scheme == ControlOption.Arrows);
        CarSettings.controlOption = scheme;
    }

    public void Play() => host.scenes.LoadScene(LoadingScene);
}
