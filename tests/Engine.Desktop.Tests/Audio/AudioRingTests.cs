/*
 * Checks AudioRing as a queue of stereo frames: the arrays hold two floats per frame, while the
 * capacity and the return values count frames. The last test has a writer and a reader thread
 * share one ring.
 */
using CityDrive.Engine.Desktop.Audio;
using Xunit;

namespace Engine.Desktop.Tests.Audio;

public class AudioRingTests
{
    [Fact]
    public void Frames_ComeOutInOrder_AcrossTheWrap_AndAnUnderrunIsSilence()
    {
        var ring = new AudioRing(4);
        var read = new float[6];
        // Three frames a round through a ring of four make the second round cross the end of the
        // storage.
        for (int round = 0; round < 3; round++)
        {
            Assert.Equal(3, ring.Write([1 + round, -1, 2 + round, -2, 3 + round, -3]));
            Assert.Equal(3, ring.Read(read.AsSpan(0, 6)));
            Assert.Equal([1f + round, -1, 2 + round, -2, 3 + round, -3], read);
        }
        // The stale 9s prove that an underrun overwrites the five missing frames with zeros.
        Array.Fill(read, 9f);
        ring.Write([5, 5]);
        Assert.Equal(1, ring.Read(read));
        Assert.Equal([5f, 5, 0, 0, 0, 0], read);
    }

    [Fact]
    public void AFullRing_TakesNoMore()
    {
        var ring = new AudioRing(2);
        Assert.Equal(2, ring.Write([1, 1, 2, 2, 3, 3]));
        Assert.Equal(0, ring.Write([4, 4]));
        Assert.Equal(2, ring.buffered);
    }

    [Fact]
    public void WriterAndReaderOnTwoThreads_LoseAndReorderNothing()
    {
        var ring = new AudioRing(256);
        const int total = 200_000;
        bool inOrder = true;
        var reader = new Thread(() =>
        {
            var buffer = new float[64];
            // A float holds whole numbers exactly up to 2^24, so frame numbers below 200,000
            // compare without rounding.
            float expected = 0;
            while (expected < total && inOrder)
            {
                int n = ring.Read(buffer);
                for (int f = 0; f < n; f++)
                {
                    if (buffer[f * 2] != expected) inOrder = false;
                    expected++;
                }
            }
        });
        reader.Start();
        float next = 0;
        var chunk = new float[50];
        while (next < total)
        {
            int frames = (int)Math.Min(25, total - next);
            for (int f = 0; f < frames; f++) chunk[f * 2] = chunk[f * 2 + 1] = next + f;
            // A full ring may take fewer frames than offered; next advances by the accepted ones,
            // so the rest are generated again.
            next += ring.Write(chunk.AsSpan(0, frames * 2));
        }
        Assert.True(reader.Join(TimeSpan.FromSeconds(20)));
        Assert.True(inOrder);
    }
}
