using CityDrive.Engine.Audio;

namespace CityDrive.Content.Music;

/// <summary>
/// The city's background music, composed here and rendered once per process: eight bars of 4/4 at 120 beats per
/// minute in A minor (Am F C G | Am F G E), with drums, a syncopated bass, a pad and a pentatonic lead. The clip
/// is exactly the loop, so an audio source that loops it plays on without a seam.
/// </summary>
public static class CityGroove
{
    public const string assetName = "CityGroove";
    public const int sampleRate = 48000, beatsPerMinute = 120, bars = 8;

    /// <summary>Frames in one sixteenth note, one bar and the whole loop.</summary>
    public const int stepFrames = sampleRate * 60 / beatsPerMinute / 4, barFrames = stepFrames * 16, loopFrames = barFrames * bars;

    /// <summary>The root of each bar's chord, as a MIDI note of the bass.</summary>
    public static readonly int[] roots = [45, 41, 48, 43, 45, 41, 43, 40];

    static readonly int[][] chords = [[57, 60, 64], [57, 60, 65], [55, 60, 64], [55, 59, 62], [57, 60, 64], [57, 60, 65], [55, 59, 62], [56, 59, 64]];

    /// <summary>The lead, bar by bar: (start, length) in sixteenths and the MIDI note.</summary>
    static readonly (int at, int length, int note)[][] melody =
    [
        [(0, 2, 76), (2, 2, 74), (4, 4, 72), (8, 2, 69), (10, 2, 72), (12, 4, 74)],
        [(0, 6, 72), (6, 2, 69), (8, 4, 72), (12, 4, 76)],
        [(0, 2, 79), (2, 2, 76), (4, 4, 74), (8, 2, 72), (10, 2, 74), (12, 4, 76)],
        [(0, 8, 74), (8, 2, 79), (10, 2, 76), (12, 4, 74)],
        [(0, 2, 76), (2, 2, 74), (4, 4, 72), (8, 2, 69), (10, 2, 72), (12, 4, 76)],
        [(0, 4, 81), (4, 4, 79), (8, 4, 76), (12, 4, 72)],
        [(0, 6, 74), (6, 2, 72), (8, 4, 74), (12, 4, 79)],
        [(0, 8, 80), (8, 4, 76), (12, 4, 71)],
    ];

    /// <summary>Where the bass plays in every bar (sixteenths), and which of those jump an octave.</summary>
    static readonly int[] bassSteps = [0, 3, 6, 8, 10, 11, 14];
    static readonly int[] bassOctaveSteps = [6, 14];

    static readonly Lazy<float[]> frames = new(Render);

    /// <summary>A new clip of the loop (the samples are rendered once and shared by every clip).</summary>
    public static AudioClip CreateClip()
    {
        var clip = AudioClip.Create(assetName, loopFrames, 2, sampleRate);
        clip.SetData(frames.Value, 0);
        return clip;
    }

    /// <summary>Longer than any note rings past its bar: the last lead note's echoes.</summary>
    const float tailSeconds = 2.5f;

    /// <summary>Each bar is rendered on its own (in parallel), then added into the loop in order.</summary>
    static float[] Render()
    {
        var stretches = new Stretch[bars];
        Parallel.For(0, bars, bar => stretches[bar] = RenderBar(bar));
        var loop = new LoopBuffer(loopFrames);
        foreach (var s in stretches) loop.Add(s);
        return loop.Finish(0.85f);
    }

    static Stretch RenderBar(int bar)
    {
        long start = (long)bar * barFrames;
        var stretch = new Stretch(start, barFrames + (int)(tailSeconds * sampleRate));
        var band = new Instruments(stretch, sampleRate, 0x5eed + (uint)bar);
        float step = stepFrames / (float)sampleRate;
        long At(int sixteenth) => start + (long)sixteenth * stepFrames;
        bool fill = bar == bars - 1;

        band.Kick(At(0), 0.95f);
        band.Kick(At(8), 0.95f);
        if (bar % 2 == 1) band.Kick(At(10), 0.7f);
        band.Snare(At(4), 0.5f);
        if (fill) foreach (int s in new[] { 12, 13, 14, 15 }) band.Snare(At(s), 0.28f + 0.06f * (s - 12));
        else band.Snare(At(12), 0.5f);
        for (int s = 0; s < 16; s += 2)
        {
            bool open = s == 14 && bar % 2 == 1;
            band.HiHat(At(s), s % 4 == 2 ? 0.22f : 0.14f, open, s % 4 == 2 ? 0.25f : -0.2f);
        }

        foreach (int s in bassSteps)
        {
            int note = roots[bar] + (Array.IndexOf(bassOctaveSteps, s) >= 0 ? 12 : 0);
            band.Bass(At(s), note, step * 1.6f, 0.42f);
        }
        band.Pad(start, chords[bar], step * 16 - 0.05f, 0.035f);
        foreach (var (at, length, note) in melody[bar])
            band.Lead(At(at), note, step * length - 0.02f, 0.2f, 3L * stepFrames);
        return stretch;
    }
}
