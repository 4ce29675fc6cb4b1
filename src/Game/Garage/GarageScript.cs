using CityDrive.Engine;

namespace CityDrive.Game;

/// <summary>The city's way back: its button loads the garage in place of the city.</summary>
public sealed class GarageScript : Behaviour
{
    const int GarageScene = 0;

    public void BackToGarage() => host.scenes.LoadScene(GarageScene);
}
