/*
 * Checks CarSoundController from two sides: the values it writes to the engine-sound package, and
 * the sound the mixer produces from them. Most tests set inputs on an EngineSoundRig, step the
 * host and compare fields; the measured ones record samples and compare their levels. The
 * controller copies its options when it starts, in the first step, so those tests set them
 * beforehand. Later tests build bare cars by hand, to cover missing parts and a CarController, and
 * the last one follows the engine pitch of a driven CarRig.
 */
using CityDrive.Testing;
using CityDrive.Engine;
using CityDrive.Engine.Audio;
using CityDrive.Game;
using CityDrive.Game.Platform;
using CityDrive.Packages.EngineSound;
using CityDrive.Testing.Rigs;
using Xunit;
using static CityDrive.Testing.Rigs.EngineSoundRig;

namespace Game.Tests.Sound;

/// <summary>What the sound driver sets on the engine-sound package, and what comes out of the mixer for it.</summary>
[Collection(GameStatics.Name)]
public class CarSoundControllerTests
{
    public CarSoundControllerTests() => GameStatics.Reset();

    [Fact]
    public void Start_SetsThePackageOptions()
    {
        using var rig = new EngineSoundRig();
        rig.controller.aggressivness = 1.4f;
        rig.controller.pitchMultiplier = 1.2f;
        rig.controller.pitchMultiplierMuffler = 0.8f;
        rig.host.Step(Frame);
        Assert.Same(rig.engine, rig.controller.packageEngineSound);
        Assert.Same(rig.car, rig.controller.packageCar);
        Assert.Same(rig.crackle, rig.controller.mufflerCrack);
        // The 1.4 and 1.2 come from the controller's fields set above; the other three values are
        // the driver's own choice.
        Assert.Equal((1.4f, false, EngineShakeMode.AlwaysOn, 1.2f, 0.25f),
            (rig.engine.aggressivenessMaster, rig.engine.windNoise, rig.engine.engineShake, rig.engine.pitchMultiplier, rig.engine.shakeVolumeChange));
        Assert.Equal((false, 0f, 0.8f), (rig.crackle.randomStartDelay, rig.crackle.startDelay, rig.crackle.pitchMultiplier));
        // With all parts present, starting up must not log anything.
        Assert.Empty(rig.log);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.4f)]
    [InlineData(1f)]
    public void TheEngineSoundIsFedAFullLoad_WhateverThePedal(float throttle)
    {
        using var rig = new EngineSoundRig();
        rig.Hold(4000f, throttle, 0.2f);
        // The load stays at 1 even with the pedal released, so the pedal cannot lower the sound by
        // this route.
        Assert.Equal(1f, rig.engine.engineLoad);
    }

    /// <summary>
    /// The volume falls from 0.7 at 0 rpm to 0.3 near the top. At 2000 rpm a third of that fall is
    /// done: 0.7 - 0.4 / 3 = 0.567. The multiplier scales the result, 0.3 * 3 = 0.9, and a stopped
    /// engine gives 0 whatever its rpm.
    /// </summary>
    [Theory]
    [InlineData(true, 2000f, 7000f, 1f, 0.7f - 0.4f / 3f)]
    [InlineData(true, 6500f, 7000f, 1f, 0.3f)]
    [InlineData(true, 6500f, 7000f, 3f, 0.9f)]
    [InlineData(true, 0f, 7000f, 1f, 0.7f)]
    [InlineData(false, 3000f, 7000f, 1f, 0f)]
    public void MasterVolume_FollowsTheRevs(bool running, float rpm, float max, float multiplier, float expected)
    {
        using var rig = new EngineSoundRig();
        rig.controller.engineSoundMultiplier = multiplier;
        rig.car.engineRunning = running;
        rig.car.engineRPM = rpm;
        rig.car.maxEngineRPM = max;
        rig.host.Step(Frame);
        Assert.Equal(expected, rig.engine.masterVolume, 4);
    }

    [Fact]
    public void MeasuredLoudness_IsTheMasterVolume()
    {
        // Both cars make the same sound (same seed, same raw rpm); the shown rpm alone sets the volumes 0.7 and 0.567.
        double Heard(float shownRpm)
        {
            using var rig = new EngineSoundRig();
            rig.car.rawEngineRPM = 3000f;
            rig.car.throttleInput = 1f;
            rig.car.engineRPM = shownRpm;
            // This first stretch is thrown away, so the volume and rpm have settled before the
            // measured second.
            rig.Record(1.5f);
            return Spectrum.Rms(rig.Record(1f));
        }
        // Dividing the two levels cancels the loudness of the sound itself and leaves the ratio of
        // the volumes, 0.567 / 0.7 = 0.81.
        Assert.Equal((0.7 - 0.4 / 3) / 0.7, Heard(2000f) / Heard(0f), 2);
    }

    [Fact]
    public void EngineOff_IsSilent_WhateverTheRpm()
    {
        using var rig = new EngineSoundRig();
        rig.Hold(4000f, 1f);
        rig.car.KillEngine();
        // The half second after the stop is recorded but not judged, which gives the sound time to
        // die away.
        rig.Record(0.5f);
        Assert.True(rig.Record(0.5f).Max(MathF.Abs) < 1e-4f);
    }

    /// <summary>
    /// The share covered per frame is 4 times the frame time. At 60 fps it is 1/15, so 3000 gives
    /// 200; at 2 fps it would be 2 and is held at 1, so the target is reached without overshoot.
    /// The raw value loses its fraction first: 2500.9 counts as 2500.
    /// </summary>
    [Theory]
    [InlineData(60, 3000f, 200f)]
    [InlineData(2, 3000f, 3000f)]
    [InlineData(60, 2500.9f, 2500f / 15f)]
    public void Rpm_EasesFourTimesTheFrameTowardsTheRawRpm_Truncated(int fps, float raw, float afterOneFrame)
    {
        using var rig = new EngineSoundRig();
        // One step with the raw rpm untouched lets the controller start, so the next step shows a
        // single easing from zero.
        rig.host.Step(1f / fps);
        rig.car.rawEngineRPM = raw;
        rig.host.Step(1f / fps);
        Assert.Equal(afterOneFrame, rig.engine.engineCurrentRPM, 2);
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(50f, 0.75f)]
    [InlineData(150f, 0.5f)]
    public void CrackleVolume_FallsWithSpeed(float speed, float expected)
    {
        using var rig = new EngineSoundRig();
        rig.car.speed = speed;
        rig.host.Step(Frame);
        Assert.Equal(expected, rig.crackle.masterVolume, 4);
    }

    [Fact]
    public void SpeedAndRoom_ArePassedOnEveryFrame()
    {
        using var rig = new EngineSoundRig();
        rig.car.speed = 40f;
        rig.controller.preset = ReverbPreset.Psychotic;
        rig.host.Step(Frame);
        // A car speed of 40 reaches the package as 1000, so the number is not handed over
        // unchanged.
        Assert.Equal((1000f, ReverbPreset.Psychotic), (rig.engine.carCurrentSpeed, rig.engine.reverbZonePreset));
        Assert.Equal(ReverbPreset.Psychotic, rig.engine.GetComponent<AudioSource>()!.reverbPreset);
        // Changing the preset after the start shows that it is read again each frame, and that it
        // reaches the audio source as well.
        rig.controller.preset = ReverbPreset.City;
        rig.host.Step(Frame);
        Assert.Equal(ReverbPreset.City, rig.engine.GetComponent<AudioSource>()!.reverbPreset);
    }

    [Fact]
    public void ShiftSound_LiftsThePedalForOneHundredthOfASecond()
    {
        using var rig = new EngineSoundRig();
        rig.host.Step(Frame);
        rig.controller.ActivateShiftSound();
        // The pedal lifts within the call itself, before a frame has run.
        Assert.Equal((false, true), (rig.engine.gasPedalPressed, rig.engine.isShifting));
        rig.host.Step(Frame);
        // One frame outlasts the hundredth of a second, so a single step is enough to end the
        // shift.
        Assert.Equal((true, false), (rig.engine.gasPedalPressed, rig.engine.isShifting));
    }

    [Fact]
    public void ShiftSound_CutsThenBlipsTheMeasuredLevel()
    {
        using var rig = new EngineSoundRig();
        rig.Hold(4500f, 1f);
        // The shift is triggered 0.1 s into the recording; the windows below are measured from the
        // same start.
        float[] heard = rig.Record(0.6f, t => { if (MathF.Abs(t - 0.1f) < 0.001f) rig.controller.ActivateShiftSound(); });
        // Seconds times Rate give sample positions, so each window becomes a slice of the
        // recording.
        double Level(double from, double to) => Spectrum.Rms(heard.AsSpan((int)(from * Rate), (int)((to - from) * Rate)));
        // The windows lie before the shift, then 30 to 70 ms, 160 to 220 ms and 350 to 500 ms
        // after it.
        double before = Level(0, 0.1), cut = Level(0.13, 0.17), blip = Level(0.26, 0.32), after = Level(0.45, 0.6);
        Assert.True(cut < 0.6 * before, $"cut {cut:0.0000} vs {before:0.0000}");
        Assert.True(blip > after, $"blip {blip:0.0000} vs settled {after:0.0000}");
    }

    [Theory]
    [InlineData(false, true, "no vehicle-package car;")]
    [InlineData(true, false, "no engine sound;")]
    [InlineData(false, false, "no vehicle-package car and no engine sound;")]
    public void MissingParts_AreNamedOnce_AndTheControllerIdles(bool withCar, bool withSound, string missing)
    {
        var log = new List<string>();
        using var host = TestHosts.Headless();
        // Listening begins before the components are added, so a message from their start-up is
        // caught too.
        host.log.lineWritten += (_, line) => log.Add(line);
        var root = new SceneObject(host, "Bare Car");
        if (withCar) root.AddComponent<ScriptedVehicleCar>();
        var controller = root.AddComponent<CarSoundController>();
        // The sound sits on a child of the car, so the controller has to look below its own object
        // to find it.
        if (withSound) new SceneObject(host, "Engine").AddComponent<LayeredEngineSound>().transform.SetParent(root.transform, false);
        host.RunFrames(30, Frame);
        // Comparing the whole log after 30 frames proves that the message is not repeated each
        // frame.
        Assert.Equal([$"CarSoundController on 'Bare Car' has {missing} it stays silent."], log);
        Assert.Empty(host.backend is HeadlessBackend b ? b.audioOutput.ToArray().Where(v => v != 0f) : []);
        // A shift with parts missing must do nothing, both in the call and in the frames after it.
        controller.ActivateShiftSound();
        host.RunFrames(2, Frame);
    }

    [Fact]
    public void OnAnOwnCar_ItCarriesTheRoomToTheCarsEngine_Quietly()
    {
        using var host = TestHosts.Headless();
        var log = new List<string>();
        host.log.lineWritten += (_, line) => log.Add(line);
        var root = new SceneObject(host, "Own Car");
        // Held inactive while it is put together, the car wakes only after its audio source has
        // been assigned.
        root.SetActive(false);
        var car = root.AddComponent<CarController>();
        car.source = root.AddComponent<AudioSource>();
        var controller = root.AddComponent<CarSoundController>();
        root.SetActive(true);
        // Lines from activation are dropped, so the last check judges what the steps log.
        log.Clear();
        controller.preset = ReverbPreset.Psychotic;
        host.Step(Frame);
        Assert.Equal(ReverbPreset.Psychotic, car.source.reverbPreset);
        controller.preset = ReverbPreset.City;
        host.Step(Frame);
        Assert.Equal(ReverbPreset.City, car.source.reverbPreset);
        Assert.DoesNotContain(log, l => l.Contains("CarSoundController"));
    }

    [Fact]
    public void OnTheOwnCar_TheEnginePitchFollowsTheRevGauge_AndDropsAtEachOfItsGearChanges()
    {
        using var rig = new CarRig();
        CarArrow gauge = rig.car.GetComponent<CarArrow>()!;
        AudioSource engine = rig.car.source!;
        rig.Frames(5);
        rig.throttle.value = 1f;
        var shifts = new List<(float pitchBefore, float pitchAfter)>();
        int gear = gauge.curShift;
        for (int f = 0; f < 60 * 8; f++)
        {
            // Pitch is sampled on both sides of a single frame, so a gear change can be tied to
            // the drop it causes.
            float before = engine.pitch;
            rig.Frames(1);
            Assert.InRange(engine.pitch, 0.3f - 1e-4f, 1f + 1e-4f);
            if (gauge.curShift != gear)
            {
                shifts.Add((before, engine.pitch));
                gear = gauge.curShift;
            }
            // Between gear changes the pitch eases 5 % a frame towards the gauge's rev fraction.
            else Assert.Equal(before + (Math.Clamp(gauge.curReved, 0.3f, 1f) - before) * 0.05f, engine.pitch, 4);
        }
        // Assert.All passes on an empty list, so the checks below mean something only if gear
        // changes happened.
        Assert.True(shifts.Count >= 3, $"{shifts.Count} gear changes");
        // The gauge's gear change drops the pitch to 0.5, then the frame's first step towards the new revs follows.
        Assert.All(shifts, s => Assert.InRange(s.pitchAfter, 0.5f + 0.05f * (0.3f - 0.5f) - 1e-4f, 0.5f + 0.05f * 0.5f + 1e-4f));
        // The range above runs from 0.49 to 0.525: 5 % of the way from 0.5 towards 0.3 or towards
        // 1. A pitch already that low could satisfy it without falling, so the fall is checked
        // separately.
        Assert.All(shifts, s => Assert.True(s.pitchBefore > s.pitchAfter, $"{s.pitchBefore} -> {s.pitchAfter}"));
    }
}
