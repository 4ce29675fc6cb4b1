using System.Diagnostics;
using Quillmoor.BrivetPackets.Tests.Fuzzing;

namespace Quillmoor.BrivetPackets.Tests;

/// <summary>A bounded fuzz run; the long run lives in the benchmark project.</summary>
public class FuzzTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void MutatedStreamsOnlyEverFailWithTheLibrarysException(int seed)
    {
        var mutator = new StreamMutator(FuzzSeeds.All, seed);
        int accepted = 0;
        TimeSpan slowest = TimeSpan.Zero;
        for (int i = 0; i < 10_000; i++)
        {
            byte[] input = mutator.Next();
            long start = Stopwatch.GetTimestamp();
            long before = GC.GetAllocatedBytesForCurrentThread();
            try
            {
                accepted += FuzzCase.Run(input) ? 1 : 0;
            }
            catch (Exception bug)
            {
                Assert.Fail($"case {i} of seed {seed} ({Convert.ToHexString(input)}): {bug}");
            }

            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.True(allocated < 64 * 1024 + 32L * input.Length, $"case {i}: {allocated} bytes allocated for {input.Length} input bytes");
            TimeSpan took = Stopwatch.GetElapsedTime(start);
            slowest = took > slowest ? took : slowest;
        }

        // A hang or a quadratic blow-up shows here; ordinary cases take microseconds.
        Assert.True(slowest < TimeSpan.FromSeconds(1), $"slowest case took {slowest}");
        Assert.InRange(accepted, 1, 9_999);
    }
}
