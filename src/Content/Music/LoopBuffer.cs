namespace CityDrive.Content.Music;

/// <summary>
/// Stereo frames of one loop. A sound that rings past the loop's end is added at the start again, which is exactly
/// what the looped piece would hold there: the last frame runs into the first with no seam to hear.
/// </summary>
sealed class LoopBuffer(int frames)
{
    readonly float[] data = new float[frames * 2];

    public int frames { get; } = frames;

    public void Add(long frame, float left, float right)
    {
        int i = (int)(frame % frames) * 2;
        data[i] += left;
        data[i + 1] += right;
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
