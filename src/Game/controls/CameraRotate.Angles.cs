namespace CityDrive.Game;

/// <summary>The orbit angles of the chase camera, shared by the player car and the orbit camera.</summary>
public static partial class CameraRotate
{
    /// <summary>Position around the car; 0..2 is one full turn.</summary>
    public static float trenutniXZ = ResetXZ;

    /// <summary>Camera height above the car, 0..4 m.</summary>
    public static float trenutniY = ResetY;

    public const float ResetXZ = 1f;
    public const float ResetY = 1.4f;

    /// <summary>Puts the orbit back to its reset values.</summary>
    public static void ResetAngles()
    {
        trenutniXZ = ResetXZ;
        trenutniY = ResetY;
    }
}
