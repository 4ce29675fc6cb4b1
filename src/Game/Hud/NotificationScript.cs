using CityDrive.Engine;

namespace CityDrive.Game;

/// <summary>Marks an object of the scene as a notification; it does nothing itself (its start step is empty).</summary>
public sealed class NotificationScript : Behaviour
{
}
