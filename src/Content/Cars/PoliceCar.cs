using System.Numerics;
using CityDrive.Content.Geometry;
using CityDrive.Content.Looks;
using CityDrive.Content.Sounds;
using CityDrive.Engine;
using CityDrive.Engine.Audio;
using CityDrive.Engine.Rendering;
using CityDrive.Game;
using CityDrive.Game.Platform;
using CityDrive.Packages.Traffic;

namespace CityDrive.Content.Cars;

/// <summary>
/// Makes a traffic car a police car: a roof light bar whose two lamps are material slots, the siren looping (muted)
/// from the start, and the alarm's settings record, faster and braking harder than the car's own. The body keeps the
/// paint it was built with; <see cref="Paint"/> is the police cars' dark blue.
/// </summary>
public static class PoliceCar
{
    public const string LightBar = "Police Light Bar", Paint = "Police Paint";
    public const string BlueLit = "Police Blue Lit", RedLit = "Police Red Lit", BlueDark = "Police Blue Dark", RedDark = "Police Red Dark", BarBase = "Police Bar Base";

    /// <summary>Slots of the light bar: its base, then the first lamp (left) and the second (right).</summary>
    public const int FirstLamp = 1, SecondLamp = 2;

    internal static void Create(ContentLibrary lib)
    {
        var b = new MeshBuilder(3);
        b.Box(0, new Vector3(-0.55f, 0f, -0.14f), new Vector3(0.55f, 0.06f, 0.14f), Color.white);
        b.Box(FirstLamp, new Vector3(-0.52f, 0.06f, -0.12f), new Vector3(-0.04f, 0.2f, 0.12f), Color.white);
        b.Box(SecondLamp, new Vector3(0.04f, 0.06f, -0.12f), new Vector3(0.52f, 0.2f, 0.12f), Color.white);
        lib.Add(b.Build(LightBar));
        lib.AddMaterial(new Material(BarBase) { color = new Color(0.12f, 0.12f, 0.14f) });
        lib.AddMaterial(new Material(Paint) { color = new Color(0.07f, 0.11f, 0.28f) });
        lib.AddMaterial(new Material(BlueLit) { color = new Color(0.25f, 0.45f, 1f), emissionColor = new Color(0.2f, 0.4f, 1f), unlit = true });
        lib.AddMaterial(new Material(RedLit) { color = new Color(1f, 0.15f, 0.12f), emissionColor = new Color(1f, 0.1f, 0.08f), unlit = true });
        lib.AddMaterial(new Material(BlueDark) { color = new Color(0.08f, 0.12f, 0.30f) });
        lib.AddMaterial(new Material(RedDark) { color = new Color(0.30f, 0.06f, 0.05f) });
        lib.Add(SirenSound.Create());
    }

    /// <summary>Adds the light bar, the siren and the alarm component to a traffic car built by <see cref="TrafficCarBuilder"/>.</summary>
    public static PoliceVazScript Equip(TrafficCar car)
    {
        GameHost host = car.host;
        ContentLibrary lib = ContentLibrary.For(host);
        var bar = new SceneObject(host, "Light Bar");
        bar.transform.SetParent(car.transform, false);
        bar.transform.localPosition = new Vector3(0f, 1.4f, -0.25f);
        var lamps = bar.AddComponent<MeshRenderer>();
        lamps.mesh = lib.Mesh(LightBar);
        lamps.assignedMaterials = [lib.Material(BarBase), lib.Material(RedDark), lib.Material(BlueDark)];

        var siren = new SceneObject(host, "Siren");
        siren.transform.SetParent(car.transform, false);
        var source = siren.AddComponent<AudioSource>();
        source.clip = lib.Sound(SirenSound.AssetName);
        source.loop = true;
        source.playOnAwake = true;
        source.spatialBlend = 1f;
        source.minDistance = 8f;
        source.maxDistance = 160f;
        source.volume = 0f;

        var police = car.sceneObject.AddComponent<PoliceVazScript>();
        police.meshSaSvetla = lamps;
        police.sirenaSource = source;
        police.indexJedne = FirstLamp;
        police.indexDruge = SecondLamp;
        police.plavaUpaljena = lib.Material(BlueLit);
        police.crvenaUpaljena = lib.Material(RedLit);
        police.plavaUgasena = lib.Material(BlueDark);
        police.crvenaUgasena = lib.Material(RedDark);
        police.ludiSettings = Alarm(car.settings);
        return police;
    }

    /// <summary>The alarm's record: the car's own with a higher speed limit, more power and harder brakes.</summary>
    public static TrafficCarSettings Alarm(TrafficCarSettings own) => new()
    {
        spring = own.spring,
        damper = own.damper,
        enginePower = own.enginePower * 1.6f,
        brakePower = own.brakePower * 1.5f,
        speedLimit = own.speedLimit * 1.6f,
        steeringLimit = own.steeringLimit,
        steeringWheel = own.steeringWheel,
    };
}
