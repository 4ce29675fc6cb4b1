using CityDrive.Engine;
using CityDrive.Game;

namespace CityDrive.Content.Cameras;

/// <summary>
/// The orbit of the chase camera: an ellipse around the car, a little longer behind and in front than at the
/// sides, so the car fills about as much of the view from every side. At 1 the camera is straight behind the car,
/// at 0.5 on its right, at 0 and 2 in front; the start value 1.925 shows the car from the front left.
/// </summary>
public static class OrbitCamera
{
    public const float Behind = 6.5f, Side = 5.2f;

    public static CameraRotate Add(CameraFollow chase)
    {
        var rotate = chase.sceneObject.AddComponent<CameraRotate>();
        rotate.camerica = chase;
        rotate.curvaX = Path(t => Side * MathF.Sin(MathF.PI * t), t => Side * MathF.PI * MathF.Cos(MathF.PI * t));
        rotate.curvaZ = Path(t => Behind * MathF.Cos(MathF.PI * t), t => -Behind * MathF.PI * MathF.Sin(MathF.PI * t));
        return rotate;
    }

    /// <summary>Keys every eighth of a turn with the exact slopes: the Hermite pieces then stay within a centimetre of the ellipse.</summary>
    static Curve Path(Func<float, float> value, Func<float, float> slope)
    {
        var keys = new Keyframe[17];
        for (int i = 0; i < keys.Length; i++)
        {
            float t = i / 8f;
            keys[i] = new Keyframe(t, value(t), slope(t), slope(t));
        }
        return new Curve(keys);
    }
}
