using System.Numerics;
using CityDrive.Engine;

namespace CityDrive.Game;

/// <summary>
/// Driving a car round the roads, the part every car that drives itself shares (the package's traffic cars, the bot
/// driving the player's car): it lays the path ahead, follows it by pure pursuit, probes ahead for what stands in
/// the way, notices when the car gets nowhere, backs it up, and says when the car must be put back on the road.
/// The driver that owns one adds its own policy: where it goes, how fast, whom it waits for and where it rejoins
/// the road. Probe and recovery live in the other partial files. Main thread, from the driver's own step.
/// </summary>
public sealed partial class RoadDriver(GameHost host, RecoveryRules rules)
{
    /// <summary>The road ahead, which the driver lays each step before it steers, probes or watches.</summary>
    public RoadPath path { get; } = new();

    /// <summary>
    /// Pure pursuit: the steering angle in degrees (positive to the right, within <paramref name="limit"/>) that puts
    /// the car on the arc through the path's point a speed-dependent distance ahead, moved <paramref name="shift"/>
    /// metres to the right of the path (negative: to the left).
    /// </summary>
    public float Steer(Transform car, float speed, float wheelbase, float limit, float shift = 0f)
    {
        float lookAhead = RoadDriving.LookAhead(MathF.Abs(speed));
        Vector3 aim = path.PointAlong(lookAhead);
        if (shift != 0f && path.DirectionAt(lookAhead) is var along && along != Vector3.Zero)
            aim += new Vector3(along.Z, 0f, -along.X) * shift;
        return RoadDriving.SteerDegrees(car.InverseTransformPoint(aim), lookAhead, wheelbase, limit);
    }
}
