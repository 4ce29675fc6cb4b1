using CityDrive.Content.Hud;
using CityDrive.Content.Looks;
using CityDrive.Engine;

namespace CityDrive.Content.Garage;

/// <summary>Scene 0, the garage: the lit room with the show car on its turntable, and the menu.</summary>
public static class GarageSceneBuilder
{
    public const string SceneName = "garage";

    public static void Build(GameHost host)
    {
        ContentLibrary lib = ContentLibrary.For(host);
        GarageRoom.Build(host, lib);
        GarageMenu.Build(host);
        QuitDialogView.Build(host);
    }
}
