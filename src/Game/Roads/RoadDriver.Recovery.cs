using System.Numerics;
using CityDrive.Engine;
using CityDrive.Engine.Physics;

namespace CityDrive.Game;

/// <summary>When a car counts as stuck and what it does about it; each driver sets its own.</summary>
/// <param name="stillSpeed">Below this speed (m/s) the car stands.</param>
/// <param name="backUpAfter">Seconds of standing with no reason to wait after which the car backs up.</param>
/// <param name="maxBackUps">How often it backs up before it only waits to be put back on the road.</param>
/// <param name="rejoinAfter">Seconds without reaching a new point of its road after which the car is put back on it.</param>
public readonly record struct RecoveryRules(float stillSpeed, float backUpAfter, int maxBackUps, float rejoinAfter);

/// <summary>What a stuck watch asks of the car this step.</summary>
public enum Recovery { Drive, BackUp, Rejoin }

/// <summary>
/// Getting free when stuck. Progress is measured by the points of its road the car reaches, not by its speed: a car
/// nudging back and forth against a post moves, but gets nowhere. A car that stands with no reason to wait (its
/// driver says which reasons count: a car ahead, a queue, a stop line) backs up for <see cref="BackUpSeconds"/> with
/// its wheels turned away from the path, unless something stands behind it; and a car that reaches no new point for
/// long (wedged where backing up does not help, or waiting for something that never goes) is to be put back on the
/// road, where its driver chooses.
/// </summary>
public sealed partial class RoadDriver
{
    public const float BackUpSeconds = 2f;

    int lastPassed, backUpsHere;
    float sinceProgress, standing, backUpLeft;

    /// <summary>Seconds since the car last reached a new point of its road.</summary>
    public float stuckSeconds => sinceProgress;

    /// <summary>Whether the car is backing up this step.</summary>
    public bool backingUp => backUpLeft > 0f;

    /// <summary>How often the car backed up (or tried to: something stood behind it), and how often it was put back on the road.</summary>
    public int backUps { get; private set; }
    public int rejoins { get; private set; }

    /// <summary>
    /// Once a step, after the path is laid: <paramref name="passed"/> counts the points of its road the car has
    /// reached so far, <paramref name="waiting"/> says it stands for a reason. While backing up it counts the time
    /// down and ends early once something stands behind the car.
    /// </summary>
    public Recovery Watch(float dt, Transform car, RigidBody body, in ProbeShape shape, int passed, float speed, bool waiting)
    {
        if (passed != lastPassed) (lastPassed, sinceProgress, standing, backUpsHere) = (passed, 0f, 0f, 0);
        else sinceProgress += dt;
        if (backUpLeft > 0f)
        {
            backUpLeft = BlockedBehind(car, body, shape) ? 0f : backUpLeft - dt;
            if (backUpLeft > 0f) return Recovery.BackUp;
        }
        if (sinceProgress > rules.rejoinAfter) return Recovery.Rejoin;
        if (MathF.Abs(speed) < rules.stillSpeed && !waiting) standing += dt;
        if (standing <= rules.backUpAfter || backUpsHere >= rules.maxBackUps) return Recovery.Drive;
        standing = 0f;
        backUpsHere++;
        backUps++;
        if (!BlockedBehind(car, body, shape)) backUpLeft = BackUpSeconds;
        return backUpLeft > 0f ? Recovery.BackUp : Recovery.Drive;
    }

    /// <summary>Which way to turn the wheels while backing up: away from the path (-1 left, 1 right), so the next try starts at a new angle.</summary>
    public float BackUpSteer(Transform car) => -MathF.Sign(car.InverseTransformPoint(path.PointAlong(6f)).X);

    /// <summary>The driver has put the car back on the road (or given up its way, to find one afresh): the watch starts over.</summary>
    public void Rejoined()
    {
        rejoins++;
        Restart();
    }

    /// <summary>Forgets the car's standing and backing up, as when it is switched on again or another car is driven.</summary>
    public void Restart() => (sinceProgress, standing, backUpLeft, backUpsHere) = (0f, 0f, 0f, 0);

    /// <summary>
    /// Puts a car that the physics stood up after a blow-up on the nearest waypoint of a lane that runs its way, facing
    /// along the lane; in a scene without roads it stays where the physics put it.
    /// </summary>
    public static void OnNearestRoad(GameHost host, RigidBody body)
    {
        if (RoadGraph.NearestAhead(host.FindComponents<VeltWaypointsContainer>(), body.position, body.transform.forward) is not var (piece, i))
            return;
        Vector3 spot = piece.waypoints[i].position;
        PlaceAt(body, spot, spot - piece.waypoints[i - 1].position, 0.5f);
    }

    /// <summary>Puts a car standing on a spot of its road, <paramref name="lift"/> above it, facing <paramref name="onward"/>.</summary>
    public static void PlaceAt(RigidBody body, Vector3 spot, Vector3 onward, float lift)
    {
        body.position = spot + new Vector3(0f, lift, 0f);
        body.rotation = Quat.LookRotation(Vector3.Normalize(RoadDriving.Flat(onward)), Vector3.UnitY);
        body.velocity = Vector3.Zero;
        body.angularVelocity = Vector3.Zero;
    }
}
