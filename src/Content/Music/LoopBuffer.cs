namespace CityDrive.Content.Music;

/// <summary>
/// Stereo frames of one loop. A sound that rings past the loop's end is added at the start again, which is exactly
/// what the looped piece would hold there: the last frame runs into the first with no seam to hear.
/// </summary>
sealed class LoopBuffer(int frames)
{
    readonly float[] data = new float[frames * 2];

    public int frames { get; } = frames;

    /// <summary>Adds a stretch of stereo frames that starts at a frame of the loop, wrapping past its end.</summary>
    public void Add(Stretch part)
    {
        float[] from = part.data;
        for (int f = 0; f < from.Length / 2; f++)
        {
            int i = (int)((part.start + f) % frames) * 2;
            data[i] += from[f * 2];
            data[i + 1] += from[f * 2 + 1];
        }
    }

    /// <summary>Takes out the loop's mean (as its repeats would average it) and scales the loudest sample to <paramref name="peak"/>.</summary>
    public float[] Finish(float peak)
    {
        for (int c = 0; c < 2; c++)
        {
            double mean = 0;
            for (int i = c; i < data.Length; i += 2) mean += data[i];
            mean /= frames;
            for (int i = c; i < data.Length; i += 2) data[i] -= (float)mean;
        }
        float max = 0;
        foreach (float v in data) max = MathF.Max(max, MathF.Abs(v));
        if (max > 0) for (int i = 0; i < data.Length; i++) data[i] *= peak / max;
        return data;
    }
}

/// <summary>The frames one bar's notes write, from the bar's first frame until the last of them has rung out.</summary>
sealed class Stretch(long start, int frames)
{
    public readonly long start = start;
    public readonly float[] data = new float[frames * 2];

    public void Add(long frame, float left, float right)
    {
        long i = (frame - start) * 2;
        if (i < 0 || i + 1 >= data.Length) return;
        data[i] += left;
        data[i + 1] += right;
    }
}
