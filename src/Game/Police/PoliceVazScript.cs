using CityDrive.Engine;
using CityDrive.Engine.Audio;
using CityDrive.Engine.Rendering;
using CityDrive.Game.Platform;

namespace CityDrive.Game;

/// <summary>
/// A police traffic car that now and then drives for 90 s in alarm mode: faster, braking harder, its siren sounding
/// and its two roof lamps alternating blue and red. At most four police cars enter alarm mode at once; a shared set
/// tracks the cars in it.
/// </summary>
public class PoliceVazScript : Behaviour
{
    /// <summary>"Cars gone mad": the police cars in alarm mode now, shared by all of them for the life of the program.</summary>
    public static HashSet<PoliceVazScript>? poludelaKola;

    /// <summary>A car may enter alarm mode while at most this many others are in it.</summary>
    public const int MaxOthersInAlarm = 3;
    public const float AlarmSeconds = 90f;

    /// <summary>"Mesh with the lights": the mesh whose material slots are the two lamps.</summary>
    public Renderer? meshSaSvetla;

    /// <summary>The siren, looping from the start; only its volume is set here (0 or 1).</summary>
    public AudioSource? sirenaSource;

    /// <summary>"Index of the one": the first lamp's material slot.</summary>
    public int indexJedne;

    /// <summary>"Index of the other": the second lamp's material slot.</summary>
    public int indexDruge;

    /// <summary>Blue lit ("plava upaljena").</summary>
    public Material? plavaUpaljena;

    /// <summary>Red lit ("crvena upaljena").</summary>
    public Material? crvenaUpaljena;

    /// <summary>Blue dark ("plava ugasena").</summary>
    public Material? plavaUgasena;

    /// <summary>Red dark ("crvena ugasena").</summary>
    public Material? crvenaUgasena;

    /// <summary>Seconds between two lamp swaps.</summary>
    public float interval = 1f;

    [NotSaved] public TrafficCarSettings? defaultSettings;

    /// <summary>"Mad settings": the settings record driven by in alarm mode.</summary>
    public TrafficCarSettings? ludiSettings;

    /// <summary>The traffic car this police car drives as.</summary>
    [NotSaved] public ITrafficCar? traficCarSript;

    /// <summary>"Is raging": the car is in alarm mode.</summary>
    [NotSaved] public bool isLuduje;

    /// <summary>"Previous raging state": alarm mode as it was at the end of the last frame.</summary>
    [NotSaved] public bool prethodnoStanjeLudovanja;

    /// <summary>"Go-mad time": seconds counted since the last episode ended.</summary>
    [NotSaved] public float poludiTime;

    /// <summary>"Go-mad timer": the wait before the next episode, drawn anew after each.</summary>
    [NotSaved] public float poludiTimer;

    /// <summary>"Time gone mad": seconds spent in the current episode.</summary>
    [NotSaved] public float poludjenTime;

    /// <summary>"Lights time": seconds since the last lamp swap.</summary>
    [NotSaved] public float svetlaTime;
    [NotSaved] public Material?[] materials = [];

    /// <summary>"Currently the one is lit": the first lamp shows blue (true) or red.</summary>
    [NotSaved] public bool trenutnoUpaljenaJedna = true;

    /// <summary>"Previously the one was lit": the phase at the last swap.</summary>
    [NotSaved] public bool prethodnoUpaljenaJedna;

    protected override void OnCreate() => poludelaKola ??= new HashSet<PoliceVazScript>();

    protected override void OnStart()
    {
        traficCarSript = GetComponent<ITrafficCar>();
        if (traficCarSript == null)
            host.log.Warning($"Police car '{name}' has no traffic car on its object: its alarms change how nothing drives.");
        defaultSettings = traficCarSript?.settings;
        SetSiren(0f);
        if (meshSaSvetla != null) materials = meshSaSvetla.materials;
        poludiTimer = DrawWait();
        isLuduje = false;
        trenutnoUpaljenaJedna = true;
    }

    protected override void OnFrame()
    {
        float dt = host.time.deltaTime;
        var inAlarm = poludelaKola ??= new HashSet<PoliceVazScript>();
        poludiTime += dt;
        // The cap holds at the door only: a car already in alarm mode keeps counting its 90 s however full the set
        // is, or four cars in it would stay there for good and no other would ever get a turn.
        if (poludiTime > poludiTimer && (isLuduje || inAlarm.Count <= MaxOthersInAlarm))
        {
            if (poludjenTime < AlarmSeconds)
            {
                poludjenTime += dt;
                if (!isLuduje)
                {
                    Drive(ludiSettings);
                    isLuduje = true;
                }
            }
            else if (isLuduje)
            {
                Drive(defaultSettings);
                isLuduje = false;
                poludjenTime = poludiTime = 0f;
                poludiTimer = DrawWait();
            }
        }

        if (prethodnoStanjeLudovanja && !isLuduje) inAlarm.Remove(this);
        else if (!prethodnoStanjeLudovanja && isLuduje) inAlarm.Add(this);

        if (isLuduje)
        {
            svetlaTime += dt;
            SetSiren(1f);
            if (svetlaTime > interval)
            {
                svetlaTime = 0f;
                trenutnoUpaljenaJedna = !trenutnoUpaljenaJedna;
                if (trenutnoUpaljenaJedna != prethodnoUpaljenaJedna)
                {
                    prethodnoUpaljenaJedna = trenutnoUpaljenaJedna;
                    if (trenutnoUpaljenaJedna) Lamps(plavaUpaljena, crvenaUpaljena);
                    else Lamps(crvenaUpaljena, plavaUpaljena);
                }
            }
            prethodnoStanjeLudovanja = true;
        }
        else if (prethodnoStanjeLudovanja)
        {
            prethodnoStanjeLudovanja = false;
            trenutnoUpaljenaJedna = true;
            SetSiren(0f);
            Lamps(crvenaUgasena, plavaUgasena);
        }
    }

    protected override void OnDisable()
    {
        if (isLuduje) poludelaKola?.Remove(this);
    }

    protected override void OnEnable()
    {
        if (isLuduje) poludelaKola?.Add(this);
    }

    /// <summary>A car that is gone leaves the set, or it would hold a place in it for the rest of the program.</summary>
    protected override void OnDestroy() => poludelaKola?.Remove(this);

    int DrawWait() => host.random.Range(20, 80);

    void Drive(TrafficCarSettings? settings)
    {
        if (traficCarSript != null && settings != null) traficCarSript.settings = settings;
    }

    void SetSiren(float volume)
    {
        if (sirenaSource is { isDestroyed: false }) sirenaSource.volume = volume;
    }

    /// <summary>Writes the two lamps' materials into their slots and hands the list back to the renderer.</summary>
    void Lamps(Material? first, Material? second)
    {
        if (meshSaSvetla == null || meshSaSvetla.isDestroyed) return;
        if (indexJedne >= 0 && indexJedne < materials.Length) materials[indexJedne] = first;
        if (indexDruge >= 0 && indexDruge < materials.Length) materials[indexDruge] = second;
        meshSaSvetla.materials = materials;
    }
}
