using System.Numerics;
using CityDrive.Engine;
using CityDrive.Engine.Physics;
using CityDrive.Engine.Rendering;
using CityDrive.Game;
using CityDrive.Packages.SkidMarks;

namespace CityDrive.Content.Cars;

/// <summary>
/// The "TireSmoke" template (a pair of tyre-smoke emitters, child 0 for the left wheel, child 1 for the right) and
/// the fitting of a car's sliding wheels with skid marks and a copy of the pair.
/// </summary>
public static class TireSmoke
{
    public const string TemplateName = CarController.TireSmokeName;

    /// <summary>How far each emitter sits outside its wheel.</summary>
    public const float Outwards = 0.15f;

    /// <summary>The template, registered among the host's resources the first time a car needs it.</summary>
    public static SceneObject Template(GameHost host)
    {
        if (host.resources.TryGet(TemplateName, out SceneObject? existing)) return existing;
        var pair = new SceneObject(host, TemplateName);
        pair.SetActive(false);
        Emitter(pair, "Smoke Left");
        Emitter(pair, "Smoke Right");
        host.resources.Add(pair);
        pair.SetActive(true);
        return pair;
    }

    /// <summary>
    /// A copy of the pair under the car at its origin, child 0 beside the left wheel and child 1 beside the right one
    /// (car-local positions), both at the car's origin height and <see cref="Outwards"/> further out.
    /// </summary>
    public static (ParticleSystem left, ParticleSystem right) Pair(SceneObject car, string name, Vector3 leftWheel, Vector3 rightWheel)
    {
        SceneObject pair = car.host.resources.Copy(Template(car.host).name, car.transform);
        pair.name = name;
        pair.transform.localPosition = Vector3.Zero;
        pair.transform.localRotation = Quaternion.Identity;
        Transform left = pair.transform.GetChild(0), right = pair.transform.GetChild(1);
        left.localPosition = new Vector3(leftWheel.X - Outwards, 0f, leftWheel.Z);
        right.localPosition = new Vector3(rightWheel.X + Outwards, 0f, rightWheel.Z);
        return (left.GetComponent<ParticleSystem>()!, right.GetComponent<ParticleSystem>()!);
    }

    /// <summary>Gives a wheel its skid marks (adding them if it has none), marking for this body and smoking from this emitter.</summary>
    public static SkidMarks Marks(WheelCollider wheel, RigidBody body, ParticleSystem? smoke)
    {
        SkidMarks marks = wheel.GetComponent<SkidMarks>() ?? wheel.sceneObject.AddComponent<SkidMarks>();
        marks.carBody = body;
        marks.smoke = smoke;
        return marks;
    }

    /// <summary>Grey puffs that swell and thin out as they drift up and back.</summary>
    static void Emitter(SceneObject pair, string name)
    {
        var o = new SceneObject(pair.host, name);
        o.transform.SetParent(pair.transform, false);
        var smoke = o.AddComponent<ParticleSystem>();
        smoke.playOnAwake = false;
        smoke.rateOverTime = 28f;
        smoke.startLifetime = 2.2f;
        smoke.startSpeed = 0.9f;
        smoke.startSize = 0.45f;
        smoke.endSize = 2.6f;
        smoke.startColor = new Color(0.78f, 0.78f, 0.80f, 0.55f);
        smoke.endColor = new Color(0.88f, 0.88f, 0.90f, 0f);
        smoke.coneAngle = 45f;
        smoke.gravity = -0.35f;
        smoke.maxParticles = 160;
    }
}
