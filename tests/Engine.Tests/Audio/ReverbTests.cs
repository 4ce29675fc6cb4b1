/*
 * Feeds one impulse through two reverbs that differ only in modulation depth and compares their
 * tails, so any difference comes from the modulation alone.
 */
using CityDrive.Engine.Audio;
using Xunit;

namespace Engine.Tests.Audio;

public class ReverbTests
{
    /// <summary>
    /// Process works in place: the buffer goes in as a click and comes back as the response.
    /// </summary>
    static float[] Impulse(ReverbProcessor reverb, int frames)
    {
        var buffer = new float[frames * 2];
        buffer[0] = buffer[1] = 1f;
        for (int at = 0; at < buffer.Length; at += 1024) reverb.Process(buffer.AsSpan(at, Math.Min(1024, buffer.Length - at)));
        return buffer;
    }

    [Fact]
    public void PsychoticTail_Wobbles_WhereTheSameRoomWithoutModulationDoesNot()
    {
        const int rate = 48000;
        var wobbling = new ReverbProcessor(rate) { preset = ReverbPreset.Psychotic };
        var still = new ReverbProcessor(rate) { userSettings = ReverbSettings.Of(ReverbPreset.Psychotic) with { modulationDepth = 0 } };
        still.preset = ReverbPreset.User;
        var a = Impulse(wobbling, rate * 2);
        var b = Impulse(still, rate * 2);
        Assert.Equal(a[0], b[0]);
        double difference = 0, energy = 0;
        // Starting at float index rate skips the first half second, since each frame takes two
        // floats.
        for (int i = rate; i < a.Length; i++) { difference += Math.Abs(a[i] - b[i]); energy += Math.Abs(b[i]); }
        Assert.True(difference > 0.05 * energy, $"difference {difference:0.000} against {energy:0.000}");
    }
}
