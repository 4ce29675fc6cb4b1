using CityDrive.Engine;
using CityDrive.Engine.Rendering;

namespace CityDrive.Game;

/// <summary>
/// Paints a car's body parts, in the garage and in the city, with either kind of car. When it starts it takes the
/// garage's colour, which is how the colour picked in the garage reaches the cars of the city.
/// </summary>
public sealed class CarPainter : Behaviour
{
    /// <summary>The current body colour; its scene value is the garage's default colour.</summary>
    public Color bodyColor = Color.white;

    /// <summary>The body parts that take the colour.</summary>
    public List<Renderer> carBodyMeshes = new();

    // Until a garage visit sets it, the garage colour is its start value, transparent black, which no player
    // picked: a car started straight in the city (from the command line) keeps its own colour then.
    protected override void OnStart()
    {
        if (CarSettings.carColor != Color.clear) bodyColor = CarSettings.carColor;
        PaintCar(bodyColor);
    }

    /// <summary>Each body part's own material takes the colour, alpha too; the shared material stays untouched.</summary>
    public void PaintCar(Color color)
    {
        bodyColor = color;
        foreach (Renderer r in carBodyMeshes)
        {
            if (r is { isDestroyed: false } && r.material is { } own) own.color = color;
        }
    }

    public Color GetColor() => bodyColor;
}
