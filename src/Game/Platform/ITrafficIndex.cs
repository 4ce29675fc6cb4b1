using CityDrive.Engine;

namespace CityDrive.Game.Platform;

/// <summary>
/// The city-generator package's traffic index, on the scene's single object "traffic-idx". Its markers (transforms
/// named "TF-01", each a child of a road piece) let a road piece find the pieces just ahead of its end. Main thread.
/// </summary>
public interface ITrafficIndex
{
    /// <summary>
    /// Every active "TF-01" transform of the scene, collected on the first request; later requests return the same
    /// array, so markers made afterwards are not seen.
    /// </summary>
    Transform[] GetMarkers();
}

/// <summary>
/// The city-generator package as a host service: lets the game attach a traffic index to an object it made without
/// knowing the package's types. Registered by the executable and by tests.
/// </summary>
public interface ICityGenerator
{
    ITrafficIndex AddTrafficIndex(SceneObject holder);
}
