using CityDrive.Engine.Physics;

namespace CityDrive.Engine;

public sealed partial class GameHost
{
    PhysicsWorld? physicsWorld;

    /// <summary>This host's physics world, created on first use and stepped in every physics step.</summary>
    public PhysicsWorld physics
    {
        get
        {
            if (physicsWorld != null) return physicsWorld;
            physicsWorld = new PhysicsWorld();
            AddFixedStepSystem(physicsWorld);
            return physicsWorld;
        }
    }

    /// <summary>The physics world if one was made, without making one.</summary>
    internal PhysicsWorld? physicsIfMade => physicsWorld;
}
