/*
 * Runs a headless game in fixed steps and checks how police cars move between waiting and alarm.
 * Rig builds the floor and the cars and runs one frame; a test then shortens poludiTimer where it
 * needs to, lets time pass with Seconds, and reads the script's fields, its siren volume and its
 * lamp materials. The cars in alarm are kept in a static set on PoliceVazScript, shared by
 * whatever cars exist, so the statics are reset before each test and the rig is disposed after it.
 */
using CityDrive.Testing;
using System.Numerics;
using CityDrive.Content.Cars;
using CityDrive.Content.Looks;
using CityDrive.Engine;
using CityDrive.Engine.Physics;
using CityDrive.Engine.Rendering;
using CityDrive.Game;
using CityDrive.Game.Platform;
using CityDrive.Packages.Traffic;
using CityDrive.Testing.Rigs;
using Xunit;

namespace Game.Tests.Missions;

/// <summary>Police cars' alarm episodes: when they start and end, the cap of four, switching off, lamps and siren.</summary>
[Collection(GameStatics.Name)]
public class PoliceAlarmTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so this runs before every one of
    /// them. The alarm set is static and would otherwise outlive the rig that filled it.
    /// </summary>
    public PoliceAlarmTests() => GameStatics.Reset();

    /// <summary>
    /// The step of game time, in seconds. The tolerances below are derived from it, so a larger
    /// step also loosens them.
    /// </summary>
    const float Frame = 0.1f;

    /// <summary>Police cars standing on a floor (kinematic: these tests are about time, not driving).</summary>
    sealed class Rig : IDisposable
    {
        public readonly GameHost host = TestHosts.Headless();
        public readonly List<PoliceVazScript> police = new();

        public Rig(int cars)
        {
            var ground = new SceneObject(host, "Ground");
            ground.transform.position = new Vector3(0, -0.5f, 0);
            ground.AddComponent<BoxCollider>().size = new Vector3(400, 1, 400);
            Material paint = ContentLibrary.For(host).palette.trafficPaints[0];
            for (int i = 0; i < cars; i++)
            {
                TrafficCar car = TrafficCarBuilder.Build(host, $"Police {i}", paint, null);
                car.transform.position = new Vector3(i * 8f, 0.1f, 0f);
                // The body is made kinematic and the police script is put on before the car is
                // switched on, so the car is complete for its first frame.
                car.GetComponent<RigidBody>()!.isKinematic = true;
                police.Add(PoliceCar.Equip(car));
                car.sceneObject.SetActive(true);
            }
            // One frame passes before a test sees the cars. A test that sets poludiTimer does so
            // after this frame.
            host.Step(Frame);
        }

        public static HashSet<PoliceVazScript> InAlarm => PoliceVazScript.poludelaKola!;

        /// <summary>
        /// Rounds to whole frames: 12 s is 120 steps and 1.05 s is 10. The callback comes after the
        /// step, so it sees the state which that frame left.
        /// </summary>
        public void Seconds(float s, Action? eachFrame = null)
        {
            for (int i = 0, n = (int)MathF.Round(s / Frame); i < n; i++)
            {
                host.Step(Frame);
                eachFrame?.Invoke();
            }
        }

        public void Dispose() => host.Dispose();
    }

    static TrafficCar Car(PoliceVazScript p) => p.GetComponent<TrafficCar>()!;
    static float Siren(PoliceVazScript p) => p.sirenaSource!.volume;
    /// <summary>
    /// Names the materials of both lamp slots, first slot first, so one string comparison shows
    /// which lamp is lit and in which colour.
    /// </summary>
    static string Lamps(PoliceVazScript p) => $"{p.meshSaSvetla!.assignedMaterials[PoliceCar.FirstLamp]!.name} / {p.meshSaSvetla.assignedMaterials[PoliceCar.SecondLamp]!.name}";

    [Fact]
    public void TheFirstAlarm_StartsAfterTheDrawnWait_SwapsTheSettings_AndEndsAfter90s()
    {
        using var rig = new Rig(1);
        PoliceVazScript p = rig.police[0];
        TrafficCarSettings own = Car(p).settings;
        Assert.InRange(p.poludiTimer, 20f, 79f);
        // A number equal to its own floor is whole: the wait is drawn in whole seconds.
        Assert.Equal(MathF.Floor(p.poludiTimer), p.poludiTimer);
        Assert.Equal(0f, Siren(p));
        // The siren already loops at volume 0 while the car waits; the alarm is heard through the
        // volume.
        Assert.True(p.sirenaSource!.isPlaying && p.sirenaSource.loop);

        bool alarmed = false;
        // 2000 frames are 200 s, enough for the longest case: a wait of 79 s and an alarm of 90 s
        // make 169 s.
        for (int i = 0; i < 2000 && !(alarmed && !p.isLuduje); i++)
        {
            rig.host.Step(Frame);
            alarmed |= p.isLuduje;
            // One and a half frames accept an alarm clock that reads zero or one step, without
            // comparing floats for equality.
            if (p.isLuduje && p.poludjenTime <= Frame * 1.5f)
            {
                // The first alarm frame: just past the wait, faster settings, siren on, in the set.
                Assert.InRange(p.poludiTime, p.poludiTimer, p.poludiTimer + Frame * 1.01f);
                Assert.Same(p.ludiSettings, Car(p).settings);
                Assert.Equal(1f, Siren(p));
                Assert.Contains(p, Rig.InAlarm);
            }
        }
        // The alarm is over and a new wait drawn.
        Assert.True(alarmed);
        // The loop also ends when its frames run out. Having seen an alarm and now being out of it
        // rules that case out.
        Assert.False(p.isLuduje);
        Assert.Same(own, Car(p).settings);
        Assert.Empty(Rig.InAlarm);
        Assert.Equal(0f, Siren(p));
        Assert.Equal($"{PoliceCar.RedDark} / {PoliceCar.BlueDark}", Lamps(p));
        Assert.InRange(p.poludiTimer, 20f, 79f);
        Assert.True(p.ludiSettings!.speedLimit > own.speedLimit && p.ludiSettings.brakePower > own.brakePower);
    }

    [Fact]
    public void AnAlarm_LastsNinetySeconds_ThenTheLampsGoDarkAndTheSirenMutesInTheSameFrame()
    {
        using var rig = new Rig(1);
        PoliceVazScript p = rig.police[0];
        p.poludiTimer = 1f;
        rig.Seconds(1.05f);
        Assert.True(p.isLuduje);
        float alarm = 0f;
        // The limit of 120 s turns an alarm that never ends into a failed range check instead of
        // an endless loop.
        while (p.isLuduje && alarm < 120f)
        {
            rig.host.Step(Frame);
            alarm += Frame;
        }
        // Counting starts a moment after the alarm did and adds up rounded tenths, hence a range
        // around 90 s.
        Assert.InRange(alarm, 89.9f, 90.2f);
        // No frame is stepped between the end of the loop and these checks, so siren, lamps and
        // wait clock must have been reset by the very frame that ended the alarm.
        Assert.Equal(0f, Siren(p));
        Assert.Equal($"{PoliceCar.RedDark} / {PoliceCar.BlueDark}", Lamps(p));
        Assert.Equal(0f, p.poludiTime);
    }

    [Fact]
    public void TheLamps_InTheFirstAlarm_KeepTheirMaterialsForTwoIntervals_ThenAlternate()
    {
        using var rig = new Rig(1);
        PoliceVazScript p = rig.police[0];
        p.poludiTimer = 1f;
        rig.Seconds(1.05f);
        Assert.True(p.isLuduje);
        string dark = Lamps(p);
        var seen = new List<string>();
        // A string is added when it differs from the last one, so 45 frames shrink to four
        // entries: the starting lamps and the changes at about 2, 3 and 4 s.
        rig.Seconds(4.5f, () => { if (seen.Count == 0 || seen[^1] != Lamps(p)) seen.Add(Lamps(p)); });
        // First swap (after 1 s) writes nothing; the second (2 s) lights blue then red; then they alternate each second.
        Assert.Equal([dark, $"{PoliceCar.BlueLit} / {PoliceCar.RedLit}", $"{PoliceCar.RedLit} / {PoliceCar.BlueLit}", $"{PoliceCar.BlueLit} / {PoliceCar.RedLit}"], seen);
    }

    [Fact]
    public void AtMostFourInAlarm_AFifthWaits_AndEntersWhenTheSetDropsToThree_NoneStaysPast90s()
    {
        using var rig = new Rig(5);
        // The first four enter one second apart, so they also leave one second apart, at about 91,
        // 92, 93 and 94 s.
        for (int i = 0; i < 4; i++) rig.police[i].poludiTimer = 1f + i;
        PoliceVazScript fifth = rig.police[4];
        fifth.poludiTimer = 10f;
        rig.Seconds(12f);
        Assert.Equal(4, Rig.InAlarm.Count);
        Assert.False(fifth.isLuduje);
        // The fifth car's clock has passed its wait of 10 s, so it is the full set that holds it
        // back.
        Assert.True(fifth.poludiTime > 10f);

        // The mended cap: the four keep counting, the first leaves after its 90 s and the fifth takes its place.
        int most = 0;
        float[] alarmed = new float[5];
        rig.Seconds(95f, () =>
        {
            most = Math.Max(most, Rig.InAlarm.Count);
            // Adds up unbroken alarm time from the 12 s mark and falls to zero outside an alarm. A
            // car that never left would reach 95 s and fail the check below.
            for (int i = 0; i < 5; i++) alarmed[i] = rig.police[i].isLuduje ? alarmed[i] + Frame : 0f;
            Assert.All(alarmed, a => Assert.True(a < 90.3f, $"a car in alarm for {a:0.0} s"));
            if (fifth.isLuduje && fifth.poludjenTime <= Frame * 1.5f)
                Assert.Equal(4, Rig.InAlarm.Count);
        });
        Assert.Equal(4, most);
        Assert.True(fifth.isLuduje);
        // The run stops at about 107 s. The first car left at about 91 s and drew a new wait of at
        // least 20 s, so it cannot be back yet.
        Assert.False(rig.police[0].isLuduje);
    }

    [Fact]
    public void ACarSwitchedOff_LeavesTheSet_StopsItsClock_AndRejoinsWhenSwitchedOn()
    {
        using var rig = new Rig(1);
        PoliceVazScript p = rig.police[0];
        p.poludiTimer = 1f;
        rig.Seconds(3f);
        Assert.Contains(p, Rig.InAlarm);
        float alarm = p.poludjenTime;
        p.sceneObject.SetActive(false);
        // Read without a step in between: switching off itself takes the car out of the set.
        Assert.Empty(Rig.InAlarm);
        // Longer than a whole alarm, so a clock that kept running while the car is off would have
        // ended it.
        rig.Seconds(100f);
        Assert.Equal(alarm, p.poludjenTime);
        p.sceneObject.SetActive(true);
        Assert.Contains(p, Rig.InAlarm);
        Assert.True(p.isLuduje);
        p.sceneObject.Destroy();
        rig.host.Step(Frame);
        Assert.Empty(Rig.InAlarm);
    }
}
