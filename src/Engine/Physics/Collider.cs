namespace CityDrive.Engine.Physics;

/// <summary>A shape that takes part in contacts, or a trigger volume when <see cref="isTrigger"/> is set.</summary>
public abstract class Collider : Component
{
    public bool isTrigger;
}
