/*
 * Checks the generated music loop as sound data and the MusicManager that pauses and resumes it.
 * The first tests measure the samples of one shared clip: length, level, the seam where it
 * repeats, and the bass note of each bar, which Power measures. The others play a clip through an
 * AudioSource on a headless host, where the backend's audioOutput records what would be heard.
 * Comparing that record with the shared samples relies on CreateClip giving the same data at each
 * call.
 */
using CityDrive.Testing;
using CityDrive.Content;
using CityDrive.Content.Music;
using CityDrive.Engine;
using CityDrive.Engine.Audio;
using CityDrive.Game;
using CityDrive.Testing.Rigs;
using Xunit;

namespace Game.Tests.Frontend;

[Collection(GameStatics.Name)]
public class MusicTests
{
    static readonly float[] loop = Samples(CityGroove.CreateClip());

    /// <summary>
    /// The clip's samples count is per channel, so the array holds samples times channels values,
    /// interleaved: frame f of channel c is at f * 2 + c in this stereo loop.
    /// </summary>
    static float[] Samples(AudioClip clip)
    {
        var data = new float[clip.samples * clip.channels];
        clip.GetData(data, 0);
        return data;
    }

    [Fact]
    public void Loop_IsEightBarsAt120Bpm_Clean_AndRunsIntoItsStartWithoutAStep()
    {
        var clip = CityGroove.CreateClip();
        // Eight bars of four beats at half a second each make 16 s.
        Assert.Equal(16f, clip.length, 3);
        Assert.Equal(2, clip.channels);
        Assert.All(loop, v => Assert.True(float.IsFinite(v)));
        Assert.InRange(loop.Max(MathF.Abs), 0.5f, 0.891f); // loud enough, peak at most -1 dBFS
        // An average near zero means the wave has no constant offset.
        Assert.InRange(loop.Average(), -1e-3, 1e-3);

        // The step from the last frame into the first looks like the steps around it.
        int frames = clip.samples;
        for (int c = 0; c < 2; c++)
        {
            // Wraps the frame number both ways, so At(-1) is the clip's last frame.
            float At(int frame) => loop[((frame % frames + frames) % frames) * 2 + c];
            // Sorts the sizes of 4000 steps around the seam, so that the middle one is the usual
            // step there.
            var near = Enumerable.Range(-2000, 4000).Select(f => MathF.Abs(At(f + 1) - At(f))).Order().ToArray();
            float median = near[near.Length / 2], seam = MathF.Abs(At(0) - At(-1));
            Assert.True(seam <= 8 * median + 1e-4f, $"seam step {seam} against a median step of {median}");
        }
    }

    [Fact]
    public void EveryBar_SoundsItsChordsRoot_InTheBass()
    {
        for (int bar = 0; bar < CityGroove.bars; bar++)
        {
            // The last bar is compared with the first. Bars next to each other need different
            // roots, or own could not exceed twice other.
            int next = (bar + 1) % CityGroove.bars;
            double own = Power(bar, CityGroove.roots[bar]), other = Power(bar, CityGroove.roots[next]);
            Assert.True(own > 2 * other, $"bar {bar}: its root has {own:g3}, the next bar's {other:g3}");
        }
    }

    /// <summary>
    /// Power of a MIDI note's frequency in one bar of the left channel: Hann-windowed Goertzel over each beat, summed,
    /// so notes that start out of phase with each other do not cancel in the measure.
    /// </summary>
    static double Power(int bar, int note)
    {
        // Note 69 is 440 Hz and 12 notes double it, so note 57 is 220 Hz; w is the angle the tone
        // turns in one frame.
        double f = 440 * Math.Pow(2, (note - 69) / 12.0), w = 2 * Math.PI * f / CityGroove.sampleRate, k = 2 * Math.Cos(w);
        int beat = CityGroove.stepFrames * 4;
        double sum = 0;
        for (int b = 0; b < 4; b++)
        {
            double s1 = 0, s2 = 0;
            int from = bar * CityGroove.barFrames + b * beat;
            for (int i = 0; i < beat; i++)
            {
                // Fades each beat to zero at its ends, so that cutting the sound there spreads
                // less power from other notes into this one.
                double window = 0.5 - 0.5 * Math.Cos(2 * Math.PI * i / beat);
                double s = loop[(from + i) * 2] * window + k * s1 - s2;
                s2 = s1;
                s1 = s;
            }
            // Squared magnitude from the last two filter states; it does not depend on the note's
            // phase.
            sum += s1 * s1 + s2 * s2 - k * s1 * s2;
        }
        return sum;
    }

    [Fact]
    public void MusicOffAndOn_SwapTheButtons_AndResumeAtTheSampleWhereItPaused()
    {
        using var host = TestHosts.Headless();
        var backend = (HeadlessBackend)host.backend;
        var on = new SceneObject(host, "Music On");
        var off = new SceneObject(host, "Music Off");
        off.SetActive(false);
        var player = new SceneObject(host, "Music");
        var source = player.AddComponent<AudioSource>();
        source.loop = true;
        source.clip = CityGroove.CreateClip();
        source.Play();
        var music = player.AddComponent<MusicManager>();
        (music.musicBtnOn, music.musicBtnOff, music.audioSource) = (on, off, source);
        host.RunFrames(30, 1f / 60f);

        music.MusicOff();
        Assert.False(on.activeSelf);
        Assert.True(off.activeSelf);
        int pausedAt = source.timeSamples;
        // Drops what was heard before the pause, so the silence check sees only paused frames.
        backend.audioOutput.Clear();
        host.RunFrames(30, 1f / 60f);
        Assert.Equal(pausedAt, source.timeSamples);
        Assert.All(backend.audioOutput.ToArray(), v => Assert.Equal(0f, v));

        music.MusicOn();
        Assert.True(on.activeSelf);
        Assert.False(off.activeSelf);
        backend.audioOutput.Clear();
        host.Step(1f / 60f);
        var heard = backend.audioOutput.ToArray();
        // One frame of 1/60 s at 48,000 samples a second is 800, times two channels.
        Assert.Equal(800 * 2, heard.Length);
        // An exact match: the music goes on at the very sample where it paused, at unchanged
        // volume.
        Assert.Equal(loop.AsSpan(pausedAt * 2, heard.Length).ToArray(), heard);
    }

    [Fact]
    public void TheCity_PlaysTheGrooveFromItsStart_AndItsMusicButtonPausesIt()
    {
        // Only this test loads the city, so it resets the statics itself, here and at its end.
        GameStatics.Reset();
        using var host = TestHosts.Headless();
        ContentScenes.Register(host);
        host.scenes.LoadScene(2);
        host.RunFrames(30, 1f / 60f);
        var music = host.FindComponent<MusicManager>()!;
        Assert.Same(host.assets.Get<AudioClip>(CityGroove.assetName), music.audioSource!.clip);
        Assert.True(music.audioSource.isPlaying && music.audioSource.loop);
        Assert.True(music.musicBtnOn!.activeInHierarchy);

        Taps.Tap(host, music.musicBtnOn);
        Assert.False(music.audioSource.isPlaying);
        Assert.True(music.musicBtnOff!.activeInHierarchy);
        GameStatics.Reset();
    }

    [Fact]
    public void MusicOn_StartsMusicThatWasNeverPlaying()
    {
        using var host = TestHosts.Headless();
        var player = new SceneObject(host, "Music");
        var source = player.AddComponent<AudioSource>();
        // Nothing has played or been paused here, so MusicOn must start the source and not merely
        // resume it. The two buttons are left unset, and MusicOn has to manage without them.
        source.playOnAwake = false;
        source.clip = CityGroove.CreateClip();
        var music = player.AddComponent<MusicManager>();
        music.audioSource = source;
        host.Step(1f / 60f);
        Assert.False(source.isPlaying);
        music.MusicOn();
        Assert.True(source.isPlaying);
    }
}
