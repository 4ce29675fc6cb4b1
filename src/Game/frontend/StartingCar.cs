using CityDrive.Engine;
using CityDrive.Game.Platform;

namespace CityDrive.Game;

/// <summary>
/// On a scene without a car chooser (the test track), switches on the one car of <see cref="cars"/> that the launch
/// settings name (any case), else the first, and points the chase camera at it. The others stay switched off, so
/// only one car takes the player's input.
/// </summary>
public class StartingCar : Behaviour
{
    /// <summary>The cars to choose from.</summary>
    public List<SceneObject> cars = new();
    public CameraFollow? cameraFollow;

    [NotSaved] public SceneObject? chosen;

    protected override void OnCreate()
    {
        List<SceneObject> present = cars.Where(c => c != null && !c.isDestroyed).ToList();
        if (present.Count == 0)
        {
            host.log.Warning($"StartingCar on '{name}' has no cars to start with.");
            return;
        }
        string? wanted = host.services.Find<ILaunchSettings>()?.carName;
        chosen = wanted == null ? null : present.FirstOrDefault(c => string.Equals(c.name, wanted, StringComparison.OrdinalIgnoreCase));
        if (wanted != null && chosen == null)
            host.log.Warning($"There is no car named '{wanted}' here; starting with '{present[0].name}'. The cars: {string.Join(", ", present.Select(c => c.name))}.");
        chosen ??= present[0];
        if (cameraFollow != null) cameraFollow.target = chosen.transform;
        // The scene file keeps the last choice switched on; whatever it was, only the chosen car stays on.
        foreach (SceneObject car in present)
            if (car != chosen) car.SetActive(false);
        chosen.SetActive(true);
    }
}
