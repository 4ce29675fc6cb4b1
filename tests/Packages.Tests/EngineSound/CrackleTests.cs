/*
 * Records the car's sound while a script sets rpm and throttle, then judges the crackle both by
 * its pop count and by the level heard. One test expects pops after a lift-off at high revs, the
 * other expects none in drives that lack one.
 */
using CityDrive.Testing.Rigs;
using Xunit;
using static CityDrive.Testing.Rigs.EngineSoundRig;

namespace Packages.Tests.EngineSound;

/// <summary>The muffler crackle pops on lift-off and at no other time, measured with the engine itself silenced.</summary>
[Collection(GameStatics.Name)]
public class CrackleTests
{
    public CrackleTests() => GameStatics.Reset();

    /// <summary>Plays a throttle and rpm script with the engine's own voice at 0 volume, so only the crackle is heard.</summary>
    static (float[] heard, int pops) Drive(Func<float, (float rpm, float throttle)> script, float seconds, Action<EngineSoundRig, float>? extra = null)
    {
        using var rig = new EngineSoundRig();
        float[] heard = rig.Record(seconds, t =>
        {
            var (rpm, throttle) = script(t);
            rig.car.rawEngineRPM = rig.car.engineRPM = rpm;
            rig.car.throttleInput = throttle;
            rig.car.engineRunning = true;
            extra?.Invoke(rig, t);
        });
        return (heard, rig.crackle.popCount);
    }

    /// <summary>
    /// Passed in through Drive's extra callback, since Drive itself leaves the volume alone. A new
    /// script needs it too, or the engine drowns the crackle.
    /// </summary>
    static void SilenceEngine(EngineSoundRig rig) => rig.engine.GetComponent<CityDrive.Engine.Audio.AudioSource>()!.volume = 0f;

    [Fact]
    public void LiftOffFromHighRevs_Pops_ThenThinsOut()
    {
        // Throttle closes at 1.5 s, and the revs then fall by 1500 a second, from 5500 to 2500 at
        // the end.
        var (heard, pops) = Drive(t => t < 1.5f ? (5500f, 1f) : (5500f - 1500f * (t - 1.5f), 0f), 3.5f, (r, _) => SilenceEngine(r));
        Assert.InRange(pops, 5, 60);
        double before = Spectrum.Rms(heard.AsSpan(0, (int)(1.5f * Rate)));
        double afterLift = Spectrum.Rms(heard.AsSpan((int)(1.55f * Rate), Rate / 2));
        Assert.True(before < 1e-4 && afterLift > 0.003, $"level before {before:0.00000}, after lift-off {afterLift:0.00000}");
        // The last half second, with revs from 3250 down to 2500, against the half second that
        // begins 0.05 s after the lift.
        double late = Spectrum.Rms(heard.AsSpan((int)(3f * Rate), Rate / 2));
        Assert.True(late < afterLift / 2, $"late {late:0.00000} vs early {afterLift:0.00000}");
    }

    [Theory]
    [InlineData("steady full throttle")]
    [InlineData("idling")]
    [InlineData("coasting without a lift")]
    [InlineData("lift at low revs")]
    [InlineData("gear changes")]
    public void NoPops_WithoutALiftOffAtSpeed(string drive)
    {
        // The default arm serves "gear changes": throttle stays at 1, so a shift is the only
        // event.
        Func<float, (float, float)> script = drive switch
        {
            "steady full throttle" => _ => (6000f, 1f),
            "idling" => _ => (850f, 0f),
            "coasting without a lift" => t => (5000f - 500f * t, 0f),
            "lift at low revs" => t => t < 1f ? (2200f, 1f) : (2200f, 0f),
            _ => t => (5000f, 1f),
        };
        // True in the last sixtieth of every half second, so about six shifts in the 3 s drive.
        Action<EngineSoundRig, float>? shifts = drive == "gear changes"
            ? (r, t) => { if ((int)(t * 60) % 30 == 29) r.controller.ActivateShiftSound(); }
            : null;
        var (heard, pops) = Drive(script, 3f, (r, t) => { SilenceEngine(r); shifts?.Invoke(r, t); });
        Assert.Equal(0, pops);
        Assert.True(heard.Max(MathF.Abs) < 1e-4f);
    }
}
