using CityDrive.Engine;

namespace CityDrive.Game.Platform;

/// <summary>
/// Fits a wheel collider's object with the skid-mark facility (<see cref="ISkidMarks"/>): how the rig assembly adds
/// the package's component, which the game cannot name. Found on the host's services; the scene tool and tests
/// register it, the running game never needs it. Main thread.
/// </summary>
public interface ISkidMarkFitter
{
    /// <summary>The wheel's skid marks: the ones it has, else new ones.</summary>
    ISkidMarks Fit(SceneObject wheel);
}
