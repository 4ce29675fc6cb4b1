/*
 * Checks reading and writing of WAV data in memory. Wav builds a file byte by byte with a header
 * of the caller's choosing, so the reader can be tried on formats the writer is not asked for
 * here; the last test sends samples through Write and back through Read. Refused input must raise
 * InvalidDataException with a message that gives the reason.
 */
using System.Text;
using CityDrive.Engine.Audio;
using Xunit;

namespace Engine.Tests.Audio;

public class WavFileTests
{
    static byte[] Wav(short format, short channels, int rate, short bits, byte[] data)
    {
        using var m = new MemoryStream();
        using var w = new BinaryWriter(m);
        w.Write(Encoding.ASCII.GetBytes("RIFF"));
        // The RIFF size leaves out its own first 8 bytes: a 44-byte header less 8 is 36.
        w.Write(36 + data.Length);
        w.Write(Encoding.ASCII.GetBytes("WAVEfmt "));
        w.Write(16);
        w.Write(format);
        w.Write(channels);
        w.Write(rate);
        w.Write(rate * channels * bits / 8);
        w.Write((short)(channels * bits / 8));
        w.Write(bits);
        w.Write(Encoding.ASCII.GetBytes("data"));
        w.Write(data.Length);
        w.Write(data);
        return m.ToArray();
    }

    [Fact]
    public void Pcm16Stereo_ReadsAsFloats()
    {
        var samples = new short[] { 0, 16384, -32768, 32767 };
        var bytes = samples.SelectMany(BitConverter.GetBytes).ToArray();
        var clip = WavFile.Read(new MemoryStream(Wav(1, 2, 22050, 16, bytes)), "horn");
        Assert.Equal((2, 2, 22050), (clip.samples, clip.channels, clip.frequency));
        var data = new float[4];
        clip.GetData(data, 0);
        // Samples are divided by 32768, so the lowest value reaches -1 exactly while the highest
        // stays just below 1.
        Assert.Equal([0f, 0.5f, -1f, 32767 / 32768f], data);
    }

    /// <summary>
    /// The second row's data chunk announces 16 bytes and the file ends there. Latin1 turns each
    /// character into one byte, which keeps the size field intact.
    /// </summary>
    [Theory]
    [InlineData("not a wave file at all", "not a RIFF WAVE")]
    [InlineData("RIFF\0\0\0\0WAVEdata\u0010\0\0\0", "runs past the end")]
    public void BrokenFiles_AreRefusedWithAReason(string content, string reason)
    {
        var e = Assert.Throws<InvalidDataException>(() => WavFile.Read(new MemoryStream(Encoding.Latin1.GetBytes(content)), "bad"));
        Assert.Contains(reason, e.Message);
    }

    [Fact]
    public void UnsupportedFormats_AreNamed()
    {
        var e = Assert.Throws<InvalidDataException>(() => WavFile.Read(new MemoryStream(Wav(2, 1, 8000, 4, new byte[8])), "adpcm"));
        Assert.Contains("format 2", e.Message);
    }

    [Fact]
    public void Written16BitFile_ReadsBack_WithClampingAndNoNaN()
    {
        float[] samples = [0f, 0.5f, -0.25f, 1.7f, float.NaN, -1f];
        using var m = new MemoryStream();
        WavFile.Write(m, samples, 2, 48000);
        var clip = WavFile.Read(new MemoryStream(m.ToArray()), "recording");
        Assert.Equal((3, 2, 48000), (clip.samples, clip.channels, clip.frequency));
        var back = new float[6];
        clip.GetData(back, 0);
        // 1.7 is clamped to 1 and NaN becomes silence; three decimals allow for the rounding to 16
        // bits.
        float[] expected = [0f, 0.5f, -0.25f, 1f, 0f, -1f];
        for (int i = 0; i < 6; i++) Assert.Equal(expected[i], back[i], 3);
    }
}
