using CityDrive.Content.Sounds;
using Xunit;

namespace Content.Tests.Sounds;

/// <summary>The police siren made in code: a wail in its band and rate, looping without a seam, clean.</summary>
public class SirenTests
{
    [Fact]
    public void TheSiren_WailsBetween650And1550Hz_FifteenTimesAMinute_AndLoopsWithoutASeam()
    {
        var clip = SirenSound.Create();
        var x = new float[clip.samples];
        clip.GetData(x, 0);
        int rate = clip.frequency, frame = rate / 20;

        // Pitch per 50 ms from zero crossings (the tone is square-ish, so they follow its fundamental).
        var pitch = new List<double>();
        for (int start = 0; start + frame <= x.Length; start += frame)
        {
            int crossings = 0;
            for (int i = start + 1; i < start + frame; i++) if ((x[i - 1] < 0) != (x[i] < 0)) crossings++;
            pitch.Add(crossings / 2.0 / (frame / (double)rate));
        }
        Assert.InRange(pitch.Min(), 600, 720);
        Assert.InRange(pitch.Max(), 1450, 1600);
        int peaks = Enumerable.Range(1, pitch.Count - 2).Count(i => pitch[i] > 1400 && pitch[i - 1] <= 1400);
        double perMinute = peaks / (x.Length / (double)rate) * 60;
        Assert.InRange(perMinute, 10, 30);

        float maxStep = 0f;
        for (int i = 1; i < x.Length; i++) maxStep = MathF.Max(maxStep, MathF.Abs(x[i] - x[i - 1]));
        Assert.True(MathF.Abs(x[0] - x[^1]) <= maxStep, $"seam step {MathF.Abs(x[0] - x[^1]):0.000}, largest in-loop step {maxStep:0.000}");
        Assert.All(x, v => Assert.True(float.IsFinite(v) && MathF.Abs(v) < 0.9f));
        Assert.True(MathF.Abs(x.Average()) < 1e-3f);
    }
}
