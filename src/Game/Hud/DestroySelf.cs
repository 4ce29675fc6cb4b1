using CityDrive.Engine;

namespace CityDrive.Game;

/// <summary>Removes its object, with everything on it, <see cref="sec"/> seconds of game time after it starts.</summary>
public sealed class DestroySelf : Behaviour
{
    public float sec = 3f;

    protected override void OnStart() => CallLater(nameof(Des), sec);

    /// <summary>Short for destroy: removes the object now.</summary>
    public void Des() => sceneObject.Destroy();
}
