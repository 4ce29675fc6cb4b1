namespace CityDrive.Testing.Rigs;

/// <summary>
/// Measures recorded sound: magnitude spectra of Hann-windowed frames (radix-2 FFT), the strongest peak in a band
/// with parabolic interpolation, and RMS levels. Shared by the sound tests and the recording tool.
/// </summary>
public static class Spectrum
{
    /// <summary>The left channel of interleaved stereo samples.</summary>
    public static float[] Left(float[] stereo)
    {
        var mono = new float[stereo.Length / 2];
        for (int i = 0; i < mono.Length; i++) mono[i] = stereo[i * 2];
        return mono;
    }

    /// <summary>Average magnitude spectrum of <paramref name="size"/>-sample frames (half overlapping) over the samples.</summary>
    public static double[] Average(ReadOnlySpan<float> samples, int size = 8192)
    {
        var sum = new double[size / 2];
        int frames = 0;
        for (int start = 0; start + size <= samples.Length; start += size / 2, frames++)
        {
            double[] m = Magnitudes(samples.Slice(start, size));
            for (int i = 0; i < sum.Length; i++) sum[i] += m[i];
        }
        if (frames == 0) throw new ArgumentException($"Fewer than {size} samples to analyse.", nameof(samples));
        for (int i = 0; i < sum.Length; i++) sum[i] /= frames;
        return sum;
    }

    /// <summary>The magnitude spectrum (bins 0 .. size/2 − 1) of one Hann-windowed frame; size a power of two.</summary>
    public static double[] Magnitudes(ReadOnlySpan<float> frame)
    {
        int n = frame.Length;
        if (n < 2 || (n & (n - 1)) != 0) throw new ArgumentException("The frame length must be a power of two.", nameof(frame));
        var re = new double[n];
        var im = new double[n];
        for (int i = 0; i < n; i++) re[i] = frame[i] * (0.5 - 0.5 * Math.Cos(2 * Math.PI * i / (n - 1)));
        Fft(re, im);
        var mag = new double[n / 2];
        for (int i = 0; i < mag.Length; i++) mag[i] = Math.Sqrt(re[i] * re[i] + im[i] * im[i]) * 4.0 / n;
        return mag;
    }

    /// <summary>Frequency of the strongest bin between two frequencies, refined between its neighbours.</summary>
    public static double PeakHz(double[] magnitudes, int sampleRate, double fromHz, double toHz)
    {
        double binHz = sampleRate / 2.0 / magnitudes.Length;
        int lo = Math.Max(1, (int)(fromHz / binHz)), hi = Math.Min(magnitudes.Length - 2, (int)(toHz / binHz));
        int best = lo;
        for (int i = lo; i <= hi; i++) if (magnitudes[i] > magnitudes[best]) best = i;
        double a = Math.Log(magnitudes[best - 1] + 1e-12), b = Math.Log(magnitudes[best] + 1e-12), c = Math.Log(magnitudes[best + 1] + 1e-12);
        double shift = a - 2 * b + c == 0 ? 0 : 0.5 * (a - c) / (a - 2 * b + c);
        return (best + shift) * binHz;
    }

    /// <summary>
    /// The fundamental a listener hears: the frequency whose first <paramref name="harmonics"/> multiples together
    /// carry the most (summed log magnitudes), searched in 0.25 % steps. A half or a third of the true fundamental
    /// lands its odd multiples between the harmonics and scores lower. Each multiple is read within ±1.5 %, so use
    /// frames long enough for that to span a bin (16384 samples at 48 kHz for fundamentals near 30 Hz).
    /// </summary>
    public static double HarmonicPitchHz(double[] magnitudes, int sampleRate, double fromHz, double toHz, int harmonics = 6)
    {
        double bestScore = double.NegativeInfinity, plateauFrom = fromHz, plateauTo = fromHz;
        double binHz = sampleRate / 2.0 / magnitudes.Length;
        for (double f = fromHz; f <= toHz; f *= 1.0025)
        {
            double score = 0;
            for (int k = 1; k <= harmonics; k++) score += Math.Log(LevelAt(magnitudes, sampleRate, k * f, Math.Max(0.5 * binHz, 0.015 * k * f)) + 1e-9);
            // Neighbouring candidates whose windows reach the same bins score alike: take the middle of that run.
            if (score > bestScore + 1e-9) { bestScore = score; plateauFrom = plateauTo = f; }
            else if (score > bestScore - 1e-9 && plateauTo * 1.0026 > f) plateauTo = f;
        }
        return Math.Sqrt(plateauFrom * plateauTo);
    }

    /// <summary>The largest magnitude within ±<paramref name="widthHz"/> of a frequency.</summary>
    public static double LevelAt(double[] magnitudes, int sampleRate, double hz, double widthHz)
    {
        double binHz = sampleRate / 2.0 / magnitudes.Length;
        int lo = Math.Max(0, (int)((hz - widthHz) / binHz)), hi = Math.Min(magnitudes.Length - 1, (int)Math.Ceiling((hz + widthHz) / binHz));
        double best = 0;
        for (int i = lo; i <= hi; i++) best = Math.Max(best, magnitudes[i]);
        return best;
    }

    /// <summary>Root mean square of the samples.</summary>
    public static double Rms(ReadOnlySpan<float> samples)
    {
        double sum = 0;
        foreach (float v in samples) sum += v * (double)v;
        return samples.Length == 0 ? 0 : Math.Sqrt(sum / samples.Length);
    }

    public static double Decibels(double ratio) => 20 * Math.Log10(Math.Max(ratio, 1e-12));

    static void Fft(double[] re, double[] im)
    {
        int n = re.Length;
        for (int i = 1, j = 0; i < n; i++)
        {
            int bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1) j ^= bit;
            j ^= bit;
            if (i < j) { (re[i], re[j]) = (re[j], re[i]); (im[i], im[j]) = (im[j], im[i]); }
        }
        for (int len = 2; len <= n; len <<= 1)
        {
            double angle = -2 * Math.PI / len;
            double wr = Math.Cos(angle), wi = Math.Sin(angle);
            for (int i = 0; i < n; i += len)
            {
                double cr = 1, ci = 0;
                for (int k = 0; k < len / 2; k++)
                {
                    int a = i + k, b = a + len / 2;
                    double tr = re[b] * cr - im[b] * ci, ti = re[b] * ci + im[b] * cr;
                    re[b] = re[a] - tr; im[b] = im[a] - ti;
                    re[a] += tr; im[a] += ti;
                    (cr, ci) = (cr * wr - ci * wi, cr * wi + ci * wr);
                }
            }
        }
    }
}
