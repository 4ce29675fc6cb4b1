using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace CityDrive.Engine.Physics;

/// <summary>
/// The ray-cast wheels of one body, solved together once per world step (from <c>World.PreStep</c>).
/// All wheels read one velocity snapshot; their impulses are applied at the end, because applying them wheel
/// by wheel lets a parked car creep. Tyre friction is a small sequential-impulse solve over brake, rolling
/// and sideways rows whose limits come from the friction curves; at low speed the limits rise to the curves'
/// peak, which holds a braked car still on a slope instead of letting it drift.
/// </summary>
internal sealed class WheelSet
{
    /// <summary>Below this contact speed (m/s) friction acts as static friction.</summary>
    private const float HoldSpeed = 0.5f;
    private const int Passes = 8;
    private const float SleepSpeed = 0.05f;
    private const float SleepDelay = 1f;

    public readonly JRigidBody body;
    public WheelSetup[] setups = new WheelSetup[4];
    public WheelState[] states = new WheelState[4];
    public int count;

    private Row[] rows = new Row[4];
    private float slowTime;
    private bool solved;
    private readonly DynamicTree.RayCastFilterPre rayFilter;

    private struct Row
    {
        /// <summary>Where the tyre forces act, from the centre of mass; the support acts at the contact.</summary>
        public Vector3 r, longDir, latDir, impulse, tyreOffset;
        public float kLong, kLat, limLong, limLat, limBrake, accLong, accLat, accBrake;
        public float invInertia, radius, load;
        public bool locked;
        public Vector3 groundVelocity;
        public JRigidBody? groundBody;
    }

    public WheelSet(JRigidBody body)
    {
        this.body = body;
        rayFilter = proxy => proxy is RigidBodyShape shape && shape.RigidBody != body;
    }

    public int Add()
    {
        if (count == setups.Length)
        {
            Array.Resize(ref setups, count * 2);
            Array.Resize(ref states, count * 2);
            Array.Resize(ref rows, count * 2);
        }

        states[count] = default;
        return count++;
    }

    public void RemoveAt(int index)
    {
        count--;
        setups[index] = setups[count];
        states[index] = states[count];
    }

    /// <summary>Forgets every wheel's contact, travel and spin, and the time the body stood: a body put back starts afresh.</summary>
    public void Clear()
    {
        Array.Clear(states, 0, count);
        Array.Clear(rows, 0, count);
        slowTime = 0f;
        solved = false;
    }

    /// <summary>True once the body has stood still without drive for a while: the caller puts it to sleep.</summary>
    public bool wantsSleep => slowTime >= SleepDelay;

    public void Step(World world, float dt, int staticVersion)
    {
        Solve(world, dt, staticVersion);
        Apply();
    }

    /// <summary>
    /// Casts the rays and solves the wheels into impulses without touching the body: safe to run for several cars
    /// at once, since ray casts only read the tree (applying an impulse may update it).
    /// </summary>
    /// <remarks>
    /// A wheel that stands on static ground meets the plane its last ray found instead of casting again, while its
    /// foot stays within <see cref="GroundReuse"/> of where that ray met the ground, the static world
    /// (<paramref name="staticVersion"/>) has not changed since, and for at most <see cref="ReuseSubsteps"/>
    /// substeps: a city of traffic casts a wheel's ray about every other physics step, and the ground under a wheel
    /// is flat over a third of a metre. Moving ground and long moves always cast.
    /// </remarks>
    public void Solve(World world, float dt, int staticVersion)
    {
        solved = false;
        if (count == 0 || body.MotionType != MotionType.Dynamic) return;
        if (!body.IsActive)
        {
            // Whatever woke it (a hit, released brakes) deserves a full second before the next sleep.
            slowTime = 0f;
            return;
        }

        ref RigidBodyData data = ref body.Data;
        Vector3 x = data.Position.ToNumerics();
        Quaternion q = data.Orientation.ToNumerics();
        Vector3 v0 = data.Velocity.ToNumerics();
        Vector3 w0 = data.AngularVelocity.ToNumerics();
        JSymmetricMatrix invI = data.InverseInertiaWorld;
        float invMass = 1f / body.Mass;
        Vector3 gravity = body.AffectedByGravity ? world.Gravity.ToNumerics() : Vector3.Zero;
        float g = world.Gravity.ToNumerics().Length();

        // The velocity at the end of this step if nothing else acted: gravity is integrated after PreStep.
        Vector3 v = v0 + gravity * dt;
        Vector3 w = w0;
        float sprungWeight = body.Mass * g / count;
        bool driven = false;

        for (int i = 0; i < count; i++)
        {
            ref WheelSetup s = ref setups[i];
            ref WheelState st = ref states[i];
            ref Row row = ref rows[i];
            row = default;
            row.radius = s.radius;
            row.invInertia = 1f / MathF.Max(0.5f * s.mass * s.radius * s.radius, 1e-4f);
            driven |= s.motorTorque != 0f;
            st.spin += s.motorTorque * dt * row.invInertia;

            Vector3 up = Vector3.Transform(s.up, q);
            Vector3 mount = x + Vector3.Transform(s.mount, q);
            Vector3 forward = Vector3.Transform(s.forward, q);
            float reach = s.suspensionDistance + s.radius;

            IDynamicTreeProxy? proxy;
            JVector jNormal;
            float lambda;
            bool hit;
            if (st.grounded && st.castStatics == staticVersion && st.castAge < ReuseSubsteps
                && st.ground is { RigidBody.MotionType: MotionType.Static } last
                && AlongPlane(st.point, st.normal, st.castPoint, mount, up, reach, out lambda))
            {
                (hit, proxy, jNormal) = (true, last, st.normal.ToJ());
                st.castAge++;
            }
            else
            {
                hit = world.DynamicTree.RayCast(mount.ToJ(), (-up).ToJ(), reach, rayFilter, null, out proxy, out jNormal, out lambda);
                (st.castPoint, st.castAge, st.castStatics) = (mount - up * lambda, 0, staticVersion);
            }
            if (!hit)
            {
                st.grounded = false;
                st.compression = 0f;
                st.force = 0f;
                st.forwardSlip = 0f;
                st.sidewaysSlip = 0f;
                st.ground = null;
                row.limBrake = s.brakeTorque * dt;
                continue;
            }

            Vector3 normal = jNormal.ToNumerics();
            float nLength = normal.Length();
            normal = nLength > 1e-6f ? normal / nLength : up;
            Vector3 point = mount - up * lambda;
            Vector3 r = point - x;

            var ground = (RigidBodyShape)proxy!;
            JRigidBody groundBody = ground.RigidBody;
            Vector3 groundVelocity = Vector3.Zero;
            if (groundBody.MotionType != MotionType.Static)
            {
                Vector3 gr = point - groundBody.Position.ToNumerics();
                groundVelocity = groundBody.Velocity.ToNumerics() + Vector3.Cross(groundBody.AngularVelocity.ToNumerics(), gr);
                if (groundBody.MotionType == MotionType.Dynamic) row.groundBody = groundBody;
            }

            Vector3 pointVelocity = v0 + Vector3.Cross(w0, r) - groundVelocity;
            float compression = reach - lambda;
            float compressionRate = -Vector3.Dot(pointVelocity, up);
            float load = sprungWeight + s.spring.spring * (compression - s.spring.targetPosition * s.suspensionDistance)
                         + s.spring.damper * compressionRate;
            load = MathF.Max(0f, load);

            Vector3 support = up * (load * dt);
            v += support * invMass;
            w += JitterMath.Transform(invI, Vector3.Cross(r, support));

            Vector3 longDir = forward - normal * Vector3.Dot(normal, forward);
            float longLength = longDir.Length();
            longDir = longLength > 1e-6f ? longDir / longLength : Vector3.Normalize(Vector3.Cross(Vector3.Transform(Vector3.UnitX, q), normal));
            Vector3 latDir = Vector3.Cross(normal, longDir);

            float vLong = Vector3.Dot(pointVelocity, longDir);
            float vLat = Vector3.Dot(pointVelocity, latDir);
            float slipVelocity = st.spin * s.radius - vLong;
            float longSlip = slipVelocity / (MathF.Abs(vLong) + (s.motorTorque != 0f ? 0.1f : 4f));
            float latSlip = MathF.Atan2(vLat, MathF.Abs(vLong) + 1f);

            float coefLong = MathF.Abs(s.forwardFriction.Evaluate(longSlip));
            float coefLat = MathF.Abs(s.sidewaysFriction.Evaluate(latSlip));
            float peakLong = MathF.Max(s.forwardFriction.peak, 1e-6f);
            float peakLat = MathF.Max(s.sidewaysFriction.peak, 1e-6f);
            float ellipse = (coefLong / peakLong) * (coefLong / peakLong) + (coefLat / peakLat) * (coefLat / peakLat);
            if (ellipse > 1f)
            {
                float scale = 1f / MathF.Sqrt(ellipse);
                coefLong *= scale;
                coefLat *= scale;
            }

            float tangentialSpeed = MathF.Sqrt(vLong * vLong + vLat * vLat);
            coefLong = MathF.Max(coefLong, peakLong * Math.Clamp(1f - MathF.Abs(slipVelocity) / HoldSpeed, 0f, 1f));
            coefLat = MathF.Max(coefLat, peakLat * Math.Clamp(1f - tangentialSpeed / HoldSpeed, 0f, 1f));

            row.tyreOffset = up * s.forceAppPointDistance;
            row.r = r + row.tyreOffset;
            row.longDir = longDir;
            row.latDir = latDir;
            row.load = load;
            row.groundVelocity = groundVelocity;
            row.kLong = EffectiveInverseMass(invMass, invI, row.r, longDir) + s.radius * s.radius * row.invInertia;
            row.kLat = EffectiveInverseMass(invMass, invI, row.r, latDir);
            row.limLong = coefLong * load * dt;
            row.limLat = coefLat * load * dt;
            row.limBrake = s.brakeTorque * dt;
            row.impulse = support;

            // A brake that can absorb the spin and the largest tyre torque of this step locks the wheel: solve the
            // rolling row against the car alone. Iterating the light wheel against the heavy car converges far
            // too slowly to hold a braked car on a slope.
            if (row.limBrake >= MathF.Abs(st.spin) / row.invInertia + row.limLong * s.radius)
            {
                row.locked = true;
                st.spin = 0f;
                row.kLong -= s.radius * s.radius * row.invInertia;
            }

            st.grounded = true;
            st.compression = MathF.Min(compression, s.suspensionDistance);
            st.point = point;
            st.normal = normal;
            st.forwardDir = longDir;
            st.sidewaysDir = latDir;
            st.force = load;
            st.forwardSlip = longSlip;
            st.sidewaysSlip = latSlip;
            st.ground = ground;
        }

        bool slow = !driven && v0.Length() < SleepSpeed && w0.Length() < SleepSpeed;
        slowTime = slow ? slowTime + dt : 0f;

        for (int pass = 0; pass < Passes; pass++)
        {
            float change = 0f;
            for (int i = 0; i < count; i++)
            {
                ref Row row = ref rows[i];
                ref WheelState st = ref states[i];

                if (row.limBrake > 0f && !row.locked)
                {
                    float old = row.accBrake;
                    row.accBrake = Math.Clamp(old - st.spin / row.invInertia, -row.limBrake, row.limBrake);
                    st.spin += (row.accBrake - old) * row.invInertia;
                }

                if (!st.grounded) continue;

                Vector3 pv = v + Vector3.Cross(w, row.r) - row.groundVelocity;

                float u = Vector3.Dot(pv, row.longDir) - (row.locked ? 0f : st.spin * row.radius);
                float oldLong = row.accLong;
                row.accLong = Math.Clamp(oldLong - u / row.kLong, -row.limLong, row.limLong);
                float dLong = row.accLong - oldLong;
                change += MathF.Abs(dLong);
                Vector3 jLong = row.longDir * dLong;
                v += jLong * invMass;
                w += JitterMath.Transform(invI, Vector3.Cross(row.r, jLong));
                if (!row.locked) st.spin -= dLong * row.radius * row.invInertia;

                pv = v + Vector3.Cross(w, row.r) - row.groundVelocity;
                float uLat = Vector3.Dot(pv, row.latDir);
                float oldLat = row.accLat;
                row.accLat = Math.Clamp(oldLat - uLat / row.kLat, -row.limLat, row.limLat);
                float dLat = row.accLat - oldLat;
                change += MathF.Abs(dLat);
                Vector3 jLat = row.latDir * dLat;
                v += jLat * invMass;
                w += JitterMath.Transform(invI, Vector3.Cross(row.r, jLat));
            }

            // Converged: the remaining corrections would change the car's speed by well under a micrometre a second.
            if (change * invMass < 1e-6f) break;
        }

        for (int i = 0; i < count; i++)
        {
            ref Row row = ref rows[i];
            ref WheelState st = ref states[i];
            ref WheelSetup s = ref setups[i];
            st.spin /= 1f + s.dampingRate * dt * row.invInertia;
            st.spinAngle = (st.spinAngle + st.spin * dt) % (2f * MathF.PI);
        }

        solved = true;
    }

    /// <summary>How far (m) a wheel's foot may move from where its last ray met the ground and still meet that plane.</summary>
    private const float GroundReuse = 0.3f;

    /// <summary>Substeps a plane may stand in for a ray: a car standing still looks at the ground again every 0.15 s or so.</summary>
    private const int ReuseSubsteps = 15;

    /// <summary>
    /// Where the wheel's ray meets the plane through <paramref name="point"/>, if within reach and within
    /// <see cref="GroundReuse"/> of <paramref name="castPoint"/>, where a ray last met it.
    /// </summary>
    private static bool AlongPlane(Vector3 point, Vector3 normal, Vector3 castPoint, Vector3 mount, Vector3 up, float reach, out float lambda)
    {
        float facing = Vector3.Dot(up, normal);
        lambda = facing > 0.5f ? Vector3.Dot(mount - point, normal) / facing : -1f;
        return lambda >= 0f && lambda <= reach && Vector3.DistanceSquared(mount - up * lambda, castPoint) < GroundReuse * GroundReuse;
    }

    /// <summary>Applies the impulses of the last <see cref="Solve"/> to the body and to loose bodies under it.</summary>
    public void Apply()
    {
        if (!solved) return;
        solved = false;
        for (int i = 0; i < count; i++)
        {
            ref Row row = ref rows[i];
            ref WheelState st = ref states[i];
            if (!st.grounded) continue;

            Vector3 tyre = row.longDir * row.accLong + row.latDir * row.accLat;
            if (row.tyreOffset == Vector3.Zero) Push(row.impulse + tyre, st.point, row.groundBody);
            else
            {
                Push(row.impulse, st.point, row.groundBody);
                Push(tyre, st.point + row.tyreOffset, row.groundBody);
            }
        }
    }

    void Push(Vector3 impulse, Vector3 point, JRigidBody? ground)
    {
        JVector j = impulse.ToJ(), at = point.ToJ();
        body.ApplyImpulse(j, at, false);
        if (ground == null) return;
        JVector reaction = -j;
        ground.ApplyImpulse(reaction, at, true);
    }

    private static float EffectiveInverseMass(float invMass, in JSymmetricMatrix invI, Vector3 r, Vector3 dir)
    {
        Vector3 rn = Vector3.Cross(r, dir);
        return invMass + Vector3.Dot(JitterMath.Transform(invI, rn), rn);
    }
}
