/*
 * Runs the benchmark city directly on Jitter2 as a yardstick for the engine's physics layer. The
 * constructor builds ground, boxes, gates and cars from CityLayout and hooks Drive and CountGates
 * to the world's step events. Each Step call advances the world twice, and in each substep Drive
 * pushes the cars, GateFilter records which cars overlap a gate, and CountGates adds those records
 * to triggerCalls and clears them. minimalCar decides whether Drive uses the wheel solver or its
 * own ray-cast car.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using CityDrive.Engine.Physics;
using RigidBody = Jitter2.Dynamics.RigidBody;

namespace CityDrive.Physics.Bench;

/// <summary>
/// The same city written straight on Jitter2, without scene objects, components, transforms or callbacks: box
/// bodies, a trigger proxy with a broad-phase filter, and cars driven from PreStep either by our wheel solver
/// (<see cref="WheelSet"/>, fed directly) or by a plain ray-cast car of the kind a small game writes (spring,
/// damper, sideways grip clamped to the load, a fixed drive force).
/// </summary>
public sealed class BareCity
{
    readonly World world = new();
    readonly List<RigidBody> cars = new();
    readonly List<WheelSet> wheelSets = new();
    readonly List<Gate> gates = new();
    readonly bool minimalCar, multithreaded;
    /// <summary>
    /// Running total of car and gate overlaps per substep, not entries: a car found in one gate
    /// during both substeps of a Step adds 2.
    /// </summary>
    public int triggerCalls;

    public BareCity(bool minimalCar, bool multithreaded = false)
    {
        this.minimalCar = minimalCar;
        this.multithreaded = multithreaded;
        world.BroadPhaseFilter = new GateFilter();
        AddStatic(new Vector3(0, -0.5f, 0), new Vector3(600, 1, 600));
        for (int k = 0; k < CityLayout.StaticBoxes; k++)
        {
            (Vector3 centre, Vector3 size) = CityLayout.Box(k);
            AddStatic(centre, size);
        }

        for (int t = 0; t < CityLayout.Triggers; t++)
        {
            var gate = new Gate(CityLayout.TriggerCentre(t), CityLayout.TriggerSize);
            // Added as inactive, since a gate never moves and its bounds never need updating.
            world.DynamicTree.AddProxy(gate, false);
            gates.Add(gate);
        }

        for (int i = 0; i < CityLayout.Cars; i++)
        {
            RigidBody car = world.CreateRigidBody();
            car.AddShape(new BoxShape(CityLayout.CarHull.X, CityLayout.CarHull.Y, CityLayout.CarHull.Z), MassInertiaUpdateMode.Preserve);
            // The body's origin lies HullLift above the layout's car origin. Both wheel models
            // subtract the same lift from the mounts, so a change here must be made there too.
            Vector3 start = CityLayout.CarStart(i) + new Vector3(0, CityLayout.HullLift, 0);
            car.Position = new JVector(start.X, start.Y, start.Z);
            car.SetMassInertia(1500f);
            // Damping is taken off once per substep, so the square root spreads a whole step's
            // drag over two. If Drag * Step were 0.21, each substep would keep 0.909 of the speed
            // and both together 0.826, which is 1 / 1.21.
            car.Damping = (1f - MathF.Pow(1f / (1f + CityLayout.Drag * CityLayout.Step), 0.5f), 0f);
            cars.Add(car);
            wheelSets.Add(Wheels(car));
        }

        world.PreStep += Drive;
        world.PostStep += _ => CountGates();
    }

    void AddStatic(Vector3 centre, Vector3 size)
    {
        RigidBody b = world.CreateRigidBody();
        b.MotionType = MotionType.Static;
        b.Position = new JVector(centre.X, centre.Y, centre.Z);
        b.AddShape(new BoxShape(size.X, size.Y, size.Z), MassInertiaUpdateMode.Preserve);
    }

    /// <summary>Two substeps of 0.01 s: Jitter2 wants no more than 1/60 s.</summary>
    public void Step()
    {
        world.Step(CityLayout.Step / 2, multithreaded);
        world.Step(CityLayout.Step / 2, multithreaded);
    }

    static WheelSet Wheels(RigidBody car)
    {
        var set = new WheelSet(car);
        Quaternion steer = Quaternion.CreateFromAxisAngle(Vector3.UnitY, CityLayout.SteerDegrees * MathF.PI / 180f);
        for (int w = 0; w < 4; w++)
        {
            int i = set.Add();
            set.setups[i] = new WheelSetup
            {
                mount = CityLayout.WheelMounts[w] - new Vector3(0, CityLayout.HullLift, 0),
                up = Vector3.UnitY,
                forward = w < 2 ? Vector3.Transform(Vector3.UnitZ, steer) : Vector3.UnitZ,
                radius = CityLayout.WheelRadius,
                suspensionDistance = 0.3f,
                spring = new JointSpring(35000f, 4500f, 0.5f),
                mass = 20f,
                dampingRate = 0.25f,
                forwardFriction = new WheelFrictionCurve(0.9f, 1f, 1.5f, 1f, 1f),
                sidewaysFriction = new WheelFrictionCurve(0.1f, 4f, 0.2f, 10f, 1f),
                motorTorque = w < 2 ? 0f : CityLayout.RearTorque,
            };
        }

        return set;
    }

    void Drive(TimeStep step)
    {
        if (!minimalCar)
        {
            // Side by side when the world steps multithreaded, as our layer does, so that only the layer differs. The
            // bare world's static colliders never change: one static version throughout.
            if (multithreaded) Parallel.For(0, wheelSets.Count, i => wheelSets[i].Solve(world, step.StepDt, 0));
            else foreach (WheelSet set in wheelSets) set.Solve(world, step.StepDt, 0);
            // Impulses are applied on one thread after the last Solve has finished, so no car is
            // pushed while another is still being solved.
            foreach (WheelSet set in wheelSets) set.Apply();
            return;
        }

        float dt = step.StepDt;
        const float spring = 35000f, damper = 4500f, travel = 0.3f, grip = 1f;
        float reach = travel + CityLayout.WheelRadius;
        float steer = CityLayout.SteerDegrees * MathF.PI / 180f;
        foreach (RigidBody car in cars)
        {
            if (!car.IsActive) continue;
            JVector up = JVector.Transform(JVector.UnitY, car.Orientation);
            // Read once before the wheel loop, so that all four wheels work from the same
            // velocities whatever impulses the earlier ones apply.
            JVector v = car.Velocity, w = car.AngularVelocity;
            for (int i = 0; i < 4; i++)
            {
                Vector3 m = CityLayout.WheelMounts[i] - new Vector3(0, CityLayout.HullLift, 0);
                JVector mount = car.Position + JVector.Transform(new JVector(m.X, m.Y, m.Z), car.Orientation);
                RigidBody self = car;
                // The filter leaves out the car's own hull and the gates. The direction has unit
                // length, so lambda is a distance; a wheel that finds nothing within reach gets no
                // forces at all.
                if (!world.DynamicTree.RayCast(mount, -up, reach, p => p is RigidBodyShape s && s.RigidBody != self, null,
                        out _, out _, out float lambda)) continue;

                JVector point = mount - up * lambda;
                JVector r = point - car.Position;
                JVector pv = v + JVector.Cross(w, r);
                // The load is 3679 at rest with the suspension half compressed. Fully compressed
                // adds 35000 * 0.15 = 5250, giving 8929; fully extended would give -1571, which is
                // cut to 0 because the ground cannot pull a wheel down.
                float load = MathF.Max(0f, 3679f + spring * (reach - lambda - 0.5f * travel) - damper * JVector.Dot(pv, up));
                JQuaternion turn = i < 2 ? JQuaternion.CreateRotationY(steer) : JQuaternion.Identity;
                JVector forward = JVector.Transform(JVector.Transform(JVector.UnitZ, turn), car.Orientation);
                JVector side = JVector.Cross(up, forward);
                float lateral = -JVector.Dot(pv, side) * car.Mass / 4f;
                float limit = grip * load * dt;
                // lateral starts as the impulse that would stop the sideways slip of a quarter of
                // the car. At 1 m/s that is 375, but a load of 3679 over 0.01 s allows only 36.79,
                // so the car slides. load is never negative, which keeps the bounds in order.
                lateral = Math.Clamp(lateral, -limit, limit);
                float drive = i < 2 ? 0f : CityLayout.RearTorque / CityLayout.WheelRadius * dt;
                // The final false leaves the body's sleep state alone, in line with the skip of
                // inactive cars above.
                car.ApplyImpulse(up * (load * dt) + side * lateral + forward * drive, point, false);
            }
        }
    }

    void CountGates()
    {
        foreach (Gate gate in gates)
        {
            triggerCalls += gate.seen.Count;
            gate.seen.Clear();
        }
    }

    sealed class Gate(Vector3 centre, Vector3 size) : IDynamicTreeProxy
    {
        public readonly BoxShape box = new(size.X, size.Y, size.Z);
        public readonly JVector position = new(centre.X, centre.Y, centre.Z);
        public readonly HashSet<RigidBody> seen = new();
        /// <summary>
        /// -1 marks a proxy that is in no set yet; the tree assigns the index when the gate is
        /// added.
        /// </summary>
        public int SetIndex { get; set; } = -1;
        public int NodePtr { get; set; }
        public JVector Velocity => JVector.Zero;
        public JBoundingBox WorldBoundingBox { get; } = new(
            new JVector(centre.X - size.X / 2, centre.Y - size.Y / 2, centre.Z - size.Z / 2),
            new JVector(centre.X + size.X / 2, centre.Y + size.Y / 2, centre.Z + size.Z / 2));
    }

    sealed class GateFilter : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            Gate? gate = proxyA as Gate ?? proxyB as Gate;
            if (gate == null) return true;
            // Bounding boxes can overlap where a turned car does not touch the gate, hence the
            // exact test. Static bodies are not recorded.
            if ((proxyA as RigidBodyShape ?? proxyB as RigidBodyShape) is { RigidBody.MotionType: MotionType.Dynamic } shape
                && NarrowPhase.Overlap(gate.box, shape, JQuaternion.Identity, shape.RigidBody.Orientation, gate.position, shape.RigidBody.Position))
                lock (gate.seen) gate.seen.Add(shape.RigidBody);
            // A pair with a gate is always refused, so it makes no contacts and cars drive
            // straight through.
            return false;
        }
    }
}
