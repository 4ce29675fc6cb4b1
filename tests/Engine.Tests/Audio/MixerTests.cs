/*
 * Checks the audio mixer by rendering sound into memory and measuring the samples. Most tests
 * build a clip, put it on a source in a headless host and pull frames straight from the mixer, so
 * sound time advances by exactly the frames asked for. One test steps the host instead and reads
 * what its backend captured. Buffers are interleaved stereo: frame f has its left sample at index
 * 2f, while clips made here are mono.
 */
using CityDrive.Engine;
using CityDrive.Engine.Audio;
using Xunit;
using CityDrive.Testing;

namespace Engine.Tests.Audio;

public class MixerTests
{
    const int rate = AudioMixer.defaultSampleRate;

    /// <summary>
    /// The 0.5 amplitude is relied on by the limiter test, where one source must peak at 0.5 and
    /// four in phase would add up to 2.
    /// </summary>
    static AudioClip Sine(float hz, float seconds, int clipRate = rate)
    {
        int n = (int)(seconds * clipRate);
        var clip = AudioClip.Create("sine", n, 1, clipRate);
        var data = new float[n];
        for (int i = 0; i < n; i++) data[i] = 0.5f * MathF.Sin(2 * MathF.PI * hz * i / clipRate);
        clip.SetData(data, 0);
        return clip;
    }

    static AudioSource Source(GameHost host, AudioClip clip, ReverbPreset preset = ReverbPreset.Off)
    {
        var source = new SceneObject(host, "Speaker").AddComponent<AudioSource>();
        source.clip = clip;
        source.reverbPreset = preset;
        return source;
    }

    /// <summary>
    /// Successive calls continue where the last one ended, because the sources keep their positions
    /// in the mixer. A block is 2048 floats, or 1024 frames, and the last one is cut to what
    /// remains.
    /// </summary>
    static float[] Render(GameHost host, int frames)
    {
        var buffer = new float[frames * 2];
        var mixer = host.audio;
        // In blocks, as a device would ask for them.
        for (int at = 0; at < buffer.Length; at += 2048) mixer.Render(buffer.AsSpan(at, Math.Min(2048, buffer.Length - at)));
        return buffer;
    }

    /// <summary>Frequency from the first and last rising zero crossings of the left channel.</summary>
    static double MeasureHz(float[] stereo)
    {
        double first = -1, last = -1;
        int count = 0;
        for (int f = 1; f < stereo.Length / 2; f++)
        {
            float a = stereo[(f - 1) * 2], b = stereo[f * 2];
            if (a < 0 && b >= 0)
            {
                // The crossing is placed between the two samples by a straight line: a = -0.1 and
                // b = 0.3 give 0.25 of a frame past the earlier one. Whole frames would be too
                // coarse for the comparison to the nearest hertz.
                double t = f - 1 + a / (a - b);
                if (first < 0) first = t;
                last = t;
                count++;
            }
        }
        // N crossings enclose N - 1 periods, so the signal needs at least two of them for a
        // meaningful result.
        return (count - 1) / ((last - first) / rate);
    }

    /// <summary>
    /// The last case has a clip at 22050 samples a second: it must still sound at 440 Hz, so the
    /// mixer has to step through it by its own rate and not one sample per output frame.
    /// </summary>
    [Theory]
    [InlineData(1f, rate, 440)]
    [InlineData(2f, rate, 880)]
    [InlineData(0.5f, rate, 220)]
    [InlineData(1f, 22050, 440)]
    public void Pitch_ScalesTheMeasuredFrequency(float pitch, int clipRate, double expectedHz)
    {
        using var host = TestHosts.Headless();
        var source = Source(host, Sine(440, 2, clipRate));
        source.pitch = pitch;
        source.Play();
        Assert.Equal(expectedHz, MeasureHz(Render(host, rate / 4)), 0);
    }

    [Fact]
    public void PauseAndUnpause_ResumeAtTheSameSample()
    {
        using var host = TestHosts.Headless();
        int n = 10000;
        var ramp = AudioClip.Create("ramp", n, 1, rate);
        ramp.SetData(Enumerable.Range(0, n).Select(i => (float)i / n).ToArray(), 0);
        var source = Source(host, ramp);
        source.Play();
        Render(host, 1000);
        source.Pause();
        Assert.False(source.isPlaying);
        // The position counts clip samples; at pitch 1 and equal rates, 1000 rendered frames move
        // it by 1000. The 500 silent frames that follow must not move it.
        Assert.Equal(1000, source.timeSamples);
        Assert.All(Render(host, 500), v => Assert.Equal(0f, v));
        source.UnPause();
        var after = Render(host, 10);
        Assert.Equal(1000f / n, after[0], 6);
        // Index 18 is the left sample of frame 9, so the ramp has gone from sample 1000 to 1009
        // without a skip or a repeat.
        Assert.Equal(1009f / n, after[18], 6);
    }

    [Fact]
    public void ClipWithoutLoop_StopsAtItsEnd_AndALoopWrapsAround()
    {
        using var host = TestHosts.Headless();
        var clip = AudioClip.Create("short", 100, 1, rate);
        clip.SetData(Enumerable.Repeat(0.5f, 100).ToArray(), 0);
        var once = Source(host, clip);
        once.Play();
        var output = Render(host, 150);
        // Frame 99 plays the last of the 100 samples, and frame 120 lies past the end.
        Assert.Equal(0.5f, output[99 * 2]);
        Assert.Equal(0f, output[120 * 2]);
        Assert.False(once.isPlaying);

        once.loop = true;
        once.Play();
        Render(host, 250);
        Assert.True(once.isPlaying);
        // 250 frames through a loop of 100 samples are two full rounds and 50 samples more.
        Assert.Equal(50, once.timeSamples);
    }

    [Fact]
    public void ReverbOff_LeavesTheSignalDry_AndCityAddsToIt()
    {
        using var host = TestHosts.Headless();
        // The fixed seed gives the same noise on each run. Its samples stay within 0.5 of zero,
        // and the dry output must equal them exactly, with no tolerance.
        var random = new Random(3);
        int n = 4000;
        var noise = AudioClip.Create("noise", n, 1, rate);
        var data = Enumerable.Range(0, n).Select(_ => (float)(random.NextDouble() - 0.5)).ToArray();
        noise.SetData(data, 0);
        var source = Source(host, noise);
        source.Play();
        var dry = Render(host, n);
        for (int i = 0; i < n; i++) Assert.Equal(data[i], dry[i * 2]);

        source.reverbPreset = ReverbPreset.City;
        source.Play();
        var wet = Render(host, n);
        Assert.Contains(Enumerable.Range(0, n), i => MathF.Abs(wet[i * 2] - data[i]) > 1e-4f);
    }

    /// <summary>Seconds until an impulse's tail stays 60 dB below its own peak.</summary>
    static double TailSeconds(ReverbPreset preset)
    {
        using var host = TestHosts.Headless();
        var click = AudioClip.Create("click", 1, 1, rate);
        click.SetData([1f], 0);
        var source = Source(host, click, preset);
        source.Play();
        var output = Render(host, rate * 12);
        // The first 5 ms are left out so that the dry click does not set the peak against which
        // the much quieter tail is measured.
        int skip = rate / 200;
        float peak = 0;
        for (int i = skip * 2; i < output.Length; i++) peak = MathF.Max(peak, MathF.Abs(output[i]));
        int last = skip;
        // The index counts floats, so halving it gives the frame. A factor of 1e-3 in amplitude is
        // 60 dB, and the latest sample above it marks the end of the tail.
        for (int i = skip * 2; i < output.Length; i++) if (MathF.Abs(output[i]) > peak * 1e-3f) last = i / 2;
        return (double)last / rate;
    }

    [Fact]
    public void PsychoticTail_IsMuchLongerThanCitys()
    {
        double city = TailSeconds(ReverbPreset.City), psychotic = TailSeconds(ReverbPreset.Psychotic);
        Assert.InRange(city, 0.8, 2.5);
        Assert.InRange(psychotic, 5.0, 11.0);
        // The two ranges alone would allow a ratio of only 2 (5.0 against 2.5), so the ratio is
        // checked separately.
        Assert.True(psychotic > 3 * city, $"city {city:0.00} s, psychotic {psychotic:0.00} s");
    }

    [Fact]
    public void AProceduralVoice_IsWrittenByItsGenerator_AndABrokenOneIsStopped()
    {
        using var host = TestHosts.Headless(out var log);
        LoggedErrors.Expect("audio generator of 'Engine' threw");
        var voice = new SceneObject(host, "Engine").AddComponent<AudioSource>();
        voice.generator = new Constant(0.25f);
        voice.volume = 0.5f;
        voice.Play();
        // Volume applies to generated sound as well: 0.25 times 0.5 gives 0.125 in both channels.
        Assert.All(Render(host, 64), v => Assert.Equal(0.125f, v));

        voice.generator = new Broken();
        voice.Play();
        // The generator's exception must not escape from Render; the voice turns silent and stops,
        // and the log names its object.
        Assert.All(Render(host, 64), v => Assert.Equal(0f, v));
        Assert.False(voice.isPlaying);
        Assert.Contains(log, l => l.Contains("audio generator of 'Engine'"));
    }

    sealed class Constant(float value) : IAudioGenerator
    {
        public void Generate(Span<float> stereo, int sampleRate) => stereo.Fill(value);
    }

    sealed class Broken : IAudioGenerator
    {
        public void Generate(Span<float> stereo, int sampleRate) => throw new InvalidOperationException("no samples");
    }

    [Fact]
    public void HeadlessHost_MixesEachFramesShareOfSound()
    {
        using var host = LoggedErrors.Watch(new GameHost(new HeadlessBackend(), new GameHostOptions { logToConsole = false }));
        var source = Source(host, Sine(440, 2));
        source.Play();
        host.RunFrames(30, 1f / 60);
        var captured = ((HeadlessBackend)host.backend).audioOutput;
        // 30 frames of 1/60 s make half a second of sound; one frame either way is allowed for
        // rounding.
        Assert.InRange(captured.frames, rate / 2 - 1, rate / 2 + 1);
        Assert.Equal(440, MeasureHz(captured.ToArray()), 0);
    }

    [Fact]
    public void DisabledSource_IsSilent_AndPlaysAgainOnlyWhenAsked()
    {
        using var host = TestHosts.Headless();
        var source = Source(host, Sine(440, 1));
        // With this off, a sound heard after enabling the source again could not be blamed on an
        // automatic start.
        source.playOnAwake = false;
        source.Play();
        source.enabled = false;
        Assert.All(Render(host, 100), v => Assert.Equal(0f, v));
        source.enabled = true;
        Assert.False(source.isPlaying);
        source.Play();
        Assert.Contains(Render(host, 100), v => v != 0f);
    }

    [Fact]
    public void Limiter_HoldsALoudSumBelowTheCeiling_AndLeavesQuietSoundAlone()
    {
        using GameHost host = TestHosts.Headless();
        // Five seconds outlast the 3.1 seconds rendered below, so no clip runs out before the
        // quiet measurement.
        var sources = Enumerable.Range(0, 4).Select(_ => Source(host, Sine(220, 5))).ToArray();
        foreach (var s in sources) s.Play();
        float[] loud = Render(host, rate);
        // Four 0.5 sines in phase would reach 2.0; the limiter keeps them at the ceiling, never at a clipped 1.
        Assert.InRange(loud.Max(MathF.Abs), AudioMixer.limiterCeiling - 0.02f, AudioMixer.limiterCeiling + 1e-4f);

        foreach (var s in sources.Skip(1)) s.Stop();
        // Two seconds pass unmeasured to let the limiter return to full gain after the loud part.
        Render(host, rate * 2);
        float[] quiet = Render(host, rate / 10);
        Assert.InRange(quiet.Max(MathF.Abs), 0.499f, 0.501f);
    }
}
