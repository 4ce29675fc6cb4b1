/*
 * Converts between WAVE bytes and interleaved float samples. On the way in, the stream is copied
 * to memory and its chunks are walked until the sound data is found, which is then decoded with
 * the values kept from the format chunk, so that chunk has to come first. On the way out, a fixed
 * 44-byte header and the rounded samples are built in one array and written in a single call. No
 * state is kept between calls.
 */
using System.Buffers.Binary;
using System.Text;

namespace CityDrive.Engine.Audio;

/// <summary>
/// Reads RIFF WAVE files (PCM 8, 16, 24 or 32 bit, or 32-bit float; mono or stereo) into clips, and writes sound
/// (a headless run's recording) as 16-bit PCM.
/// </summary>
public static class WavFile
{
    /// <summary>Loads a clip from a file; the clip is named after the file.</summary>
    public static AudioClip Load(string path)
    {
        using var stream = File.OpenRead(path);
        return Read(stream, Path.GetFileNameWithoutExtension(path));
    }

    /// <summary>Reads a whole WAVE stream. Throws <see cref="InvalidDataException"/> naming what is wrong.</summary>
    public static AudioClip Read(Stream stream, string name)
    {
        using var memory = new MemoryStream();
        stream.CopyTo(memory);
        // GetBuffer returns the backing array, which can be longer than what was written, so it is
        // cut to the stream's length.
        ReadOnlySpan<byte> bytes = memory.GetBuffer().AsSpan(0, (int)memory.Length);
        if (bytes.Length < 12 || Encoding.ASCII.GetString(bytes[..4]) != "RIFF" || Encoding.ASCII.GetString(bytes[8..12]) != "WAVE")
            throw new InvalidDataException($"'{name}' is not a RIFF WAVE file.");

        int format = 0, channels = 0, rate = 0, bits = 0;
        int pos = 12;
        while (pos + 8 <= bytes.Length)
        {
            string id = Encoding.ASCII.GetString(bytes.Slice(pos, 4));
            int size = BinaryPrimitives.ReadInt32LittleEndian(bytes[(pos + 4)..]);
            // The size field is unsigned in the file, so 2 GiB or more reads here as negative. The
            // sum is done in long because a large size could wrap an int and pass the test.
            if (size < 0 || pos + 8 + (long)size > bytes.Length) throw new InvalidDataException($"'{name}': chunk '{id}' runs past the end of the file.");
            var body = bytes.Slice(pos + 8, size);
            if (id == "fmt ")
            {
                if (size < 16) throw new InvalidDataException($"'{name}': the format chunk is too short.");
                format = BinaryPrimitives.ReadUInt16LittleEndian(body);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(body[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(body[4..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(body[14..]);
                // 0xFFFE marks the extensible format, whose real format code is the first two
                // bytes of the sub-format at offset 24; reading it needs at least 26 bytes.
                if (format == 0xFFFE && size >= 26) format = BinaryPrimitives.ReadUInt16LittleEndian(body[24..]);
            }
            else if (id == "data")
            {
                if (channels == 0) throw new InvalidDataException($"'{name}': the data chunk comes before the format chunk.");
                return Decode(name, body, format, channels, rate, bits);
            }
            // Chunks are padded to an even length that the size field leaves out: a 5-byte chunk
            // moves the position by 8 + 5 + 1 = 14.
            pos += 8 + size + (size & 1);
        }
        throw new InvalidDataException($"'{name}' has no data chunk.");
    }

    static AudioClip Decode(string name, ReadOnlySpan<byte> body, int format, int channels, int rate, int bits)
    {
        bool pcm = format == 1 && bits is 8 or 16 or 24 or 32;
        bool ieee = format == 3 && bits == 32;
        // This also keeps a bit depth of 0 away from the divisions below.
        if (!pcm && !ieee) throw new InvalidDataException($"'{name}': format {format} with {bits} bits per sample is not supported (PCM 8/16/24/32 or float 32).");
        if (channels is < 1 or > 2) throw new InvalidDataException($"'{name}' has {channels} channels; one or two are supported.");
        int width = bits / 8;
        // Cuts the body to whole frames: 11 bytes of 16-bit stereo give 5 samples, then 2 frames,
        // so 4 samples are read and 3 bytes dropped.
        int count = body.Length / width / channels * channels;
        var samples = new float[count];
        for (int i = 0; i < count; i++)
        {
            var s = body.Slice(i * width, width);
            // Integers are divided by half their range: 8-bit is unsigned around 128, so 0 gives
            // -1 and 255 about 0.992. In 24-bit the top byte is widened as signed to carry the
            // sign, so bytes 00 00 80 give -1. Floats are taken as they are, without clamping.
            samples[i] = ieee ? BinaryPrimitives.ReadSingleLittleEndian(s) : bits switch
            {
                8 => (s[0] - 128) / 128f,
                16 => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                24 => ((s[0] | s[1] << 8 | (sbyte)s[2] << 16)) / 8388608f,
                _ => BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f,
            };
        }
        var clip = AudioClip.Create(name, count / channels, channels, rate);
        clip.SetData(samples, 0);
        return clip;
    }

    /// <summary>Writes interleaved samples (clamped to -1..1) as a 16-bit PCM WAVE file.</summary>
    public static void Write(string path, ReadOnlySpan<float> interleaved, int channels, int sampleRate)
    {
        using var stream = File.Create(path);
        Write(stream, interleaved, channels, sampleRate);
    }

    /// <summary>
    /// Samples that do not fill a last frame are left out, and the stream stays open for the
    /// caller.
    /// </summary>
    public static void Write(Stream stream, ReadOnlySpan<float> interleaved, int channels, int sampleRate)
    {
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels), channels, "A WAVE file here has one or two channels.");
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "The sample rate must be positive.");
        int frames = interleaved.Length / channels;
        // Throws on overflow instead of wrapping to a wrong array size.
        int dataBytes = checked(frames * channels * 2);
        var bytes = new byte[44 + dataBytes];
        var span = bytes.AsSpan();
        Encoding.ASCII.GetBytes("RIFF").CopyTo(span);
        // The RIFF size leaves out its own 8 leading bytes: 44 - 8 = 36.
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], 36 + dataBytes);
        Encoding.ASCII.GetBytes("WAVEfmt ").CopyTo(span[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], sampleRate * channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        Encoding.ASCII.GetBytes("data").CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataBytes);
        for (int i = 0; i < frames * channels; i++)
        {
            // Clamp would let NaN through, so non-finite samples become silence first.
            float v = float.IsFinite(interleaved[i]) ? Math.Clamp(interleaved[i], -1f, 1f) : 0f;
            BinaryPrimitives.WriteInt16LittleEndian(span[(44 + i * 2)..], (short)MathF.Round(v * 32767f));
        }
        stream.Write(bytes);
    }
}
