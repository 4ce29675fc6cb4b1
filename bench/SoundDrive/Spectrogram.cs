/*
 * Slides an overlapping window along the samples, turns each window's spectrum into one pixel
 * column, and saves the RGB buffer as a PNG.
 */
using CityDrive.Testing.Rigs;
using StbImageWriteSharp;

namespace SoundDrive;

/// <summary>A picture of a recording's spectrum over time: time to the right, frequency (log scale) upwards, level as brightness.</summary>
static class Spectrogram
{
    const int FrameSize = 4096, Hop = 1200, Height = 360;
    const double LowHz = 20, HighHz = 12000, FloorDb = -90;

    public static void Write(string path, float[] mono, int sampleRate)
    {
        // Needs at least FrameSize samples: the minimum of one column still slices a full frame.
        int columns = Math.Max(1, (mono.Length - FrameSize) / Hop);
        var pixels = new byte[columns * Height * 3];
        double binHz = (double)sampleRate / FrameSize;
        for (int x = 0; x < columns; x++)
        {
            double[] m = Spectrum.Magnitudes(mono.AsSpan(x * Hop, FrameSize));
            for (int y = 0; y < Height; y++)
            {
                // Row 0 is 12 kHz and the last row 20 Hz; equal steps down divide by equal ratios,
                // so mid-height is near 490 Hz.
                double hz = LowHz * Math.Pow(HighHz / LowHz, (double)(Height - 1 - y) / (Height - 1));
                double db = Spectrum.Decibels(m[Math.Clamp((int)Math.Round(hz / binHz), 0, m.Length - 1)]);
                double t = Math.Clamp((db - FloorDb) / -FloorDb, 0, 1);
                int i = (y * columns + x) * 3;
                // Silence is black; at -45 dB (t = 0.5) blue peaks at 0.8, and at 0 dB red and
                // green are full and blue gone, giving yellow.
                pixels[i] = (byte)(255 * Math.Clamp(t * 2.2 - 0.9, 0, 1));
                pixels[i + 1] = (byte)(255 * Math.Clamp(t * 1.6 - 0.45, 0, 1));
                pixels[i + 2] = (byte)(255 * Math.Clamp(t < 0.5 ? t * 1.6 : 1.6 - t * 1.6, 0, 1));
            }
        }
        using var file = File.Create(path);
        new ImageWriter().WritePng(pixels, columns, Height, ColorComponents.RedGreenBlue, file);
    }
}
