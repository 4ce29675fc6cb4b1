/*
 * Turns valid streams into damaged ones for fuzzing. Next picks a seed array and sends it through
 * Mutate one to three times, each pass applying one random edit to the result of the pass before.
 * Both methods draw from the same Random, so an output depends on the seed and on how many calls
 * came earlier. Edits build new arrays and leave their input alone, which keeps the caller's seed
 * arrays valid for later calls. The seed list must not be empty.
 */
using System.Buffers.Binary;

namespace Quillmoor.BrivetPackets.Tests.Fuzzing;

/// <summary>
/// Derives hostile inputs from valid packet streams: bit flips, interesting bytes, cuts, splices of two
/// streams, changed length prefixes and counts, inserted and deleted runs. Deterministic for a seed.
/// </summary>
public sealed class StreamMutator(IReadOnlyList<byte[]> seeds, int seed)
{
    private static readonly int[] InterestingInt32s =
        [0, 1, -1, 2, 3, 4, 5, 255, 256, 1024, 1025, 65536, 2_000_000_000, int.MaxValue, int.MinValue, 0x7FFF_FFF0];

    private static readonly byte[] InterestingBytes = [0, 1, 2, 5, 7, 8, 9, 10, 11, 12, 13, 14, 15, 0x7F, 0x80, 0xFF];

    private readonly Random _random = new(seed);

    public byte[] Next()
    {
        byte[] input = seeds[_random.Next(seeds.Count)];
        int steps = 1 + _random.Next(3);
        for (int i = 0; i < steps; i++)
        {
            input = Mutate(input);
        }

        return input;
    }

    private byte[] Mutate(byte[] input)
    {
        // A cut or a deletion in an earlier step can leave nothing, and the edits below index the
        // byte at a random position, so an empty array restarts as one random byte.
        if (input.Length == 0)
        {
            return [(byte)_random.Next(256)];
        }

        byte[] output = input;
        int at = _random.Next(input.Length);
        switch (_random.Next(8))
        {
            case 0:
                output = (byte[])input.Clone();
                output[at] ^= (byte)(1 << _random.Next(8));
                break;
            case 1:
                output = (byte[])input.Clone();
                output[at] = InterestingBytes[_random.Next(InterestingBytes.Length)];
                break;
            case 2:
                output = input[..at];
                break;
            case 3:
                byte[] other = seeds[_random.Next(seeds.Count)];
                output = [.. input[..at], .. other[_random.Next(other.Length)..]];
                break;
            case 4:
                output = (byte[])input.Clone();
                // With fewer than four bytes left there is no room for an Int32, and the clone
                // goes back unchanged.
                if (at + 4 <= output.Length)
                {
                    int old = BinaryPrimitives.ReadInt32LittleEndian(output.AsSpan(at));
                    // One time in three the old value moves by -2 to 2, so a real count or length
                    // becomes a near miss instead of an extreme.
                    int value = _random.Next(3) == 0 ? old + _random.Next(-2, 3) : InterestingInt32s[_random.Next(InterestingInt32s.Length)];
                    BinaryPrimitives.WriteInt32LittleEndian(output.AsSpan(at), value);
                }

                break;
            case 5:
                // A string length prefix: a varint of up to five bytes.
                byte[] varint = [(byte)(0x80 | _random.Next(128)), (byte)(0x80 | _random.Next(128)), (byte)_random.Next(16)];
                // One to three of these bytes replace the one at the chosen position. A slice of
                // one or two ends with its high bit set, so a varint reader takes the stream's own
                // next bytes as the continuation.
                output = [.. input[..at], .. varint[.._random.Next(1, 4)], .. input[Math.Min(input.Length, at + 1)..]];
                break;
            case 6:
                int length = Math.Min(input.Length - at, 1 + _random.Next(16));
                output = [.. input[..at], .. input[(at + length)..]];
                break;
            default:
                int from = _random.Next(input.Length);
                int count = Math.Min(input.Length - from, 1 + _random.Next(32));
                output = [.. input[..at], .. input.AsSpan(from, count), .. input[at..]];
                break;
        }

        return output;
    }
}
