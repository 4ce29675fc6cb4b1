using CityDrive.Game;
using Xunit;

namespace CityDrive.Testing.Rigs;

/// <summary>Tests that touch the game's static registries and settings run one at a time, from a clean state.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameStatics
{
    public const string Name = "Game statics";

    public static void Reset()
    {
        CarController.ResetRegistry();
        CarControllerHelper.FuelUpEvent = null;
        CarDamageHelper.Instance = null;
        CarSettings.Reset();
        CameraRotate.ResetValues();
        NetworkManager.ResetStatics();
        NetworkConsole.ResetStatics();
        BrivetClient.instance = null;
        ChangeCar.playEvent = null;
        PanelInput.Horizontal = PanelInput.Vertical = 0f;
        TiltSteering.isTiltActive = false;
        TrafficCarSoundManager.instance = null;
        DriftMode.isDriftModeEnabled = false;
        PoliceVazScript.poludelaKola = null;
    }
}
