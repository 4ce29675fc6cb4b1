using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.LinearMath;

namespace CityDrive.Engine.Physics;

/// <summary>Conversions between System.Numerics and Jitter2 types; both store the same floats in the same order.</summary>
internal static class JitterMath
{
    public static JVector ToJ(this Vector3 v) => Unsafe.As<Vector3, JVector>(ref v);

    public static Vector3 ToNumerics(this JVector v) => Unsafe.As<JVector, Vector3>(ref v);

    public static JQuaternion ToJ(this Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static Quaternion ToNumerics(this JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static JMatrix ToJMatrix(this Quaternion q) => JMatrix.CreateFromQuaternion(q.ToJ());

    /// <summary>Multiplies a vector by a symmetric matrix (inverse inertia in world axes).</summary>
    public static Vector3 Transform(in JSymmetricMatrix m, Vector3 v) => JVector.Transform(v.ToJ(), m).ToNumerics();
}
