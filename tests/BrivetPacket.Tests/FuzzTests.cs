/*
 * Feeds 10,000 mutated streams per seed through FuzzCase.Measure and fails on a reported bug or on
 * too much memory.
 */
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
        for (int i = 0; i < 10_000; i++)
        {
            byte[] input = mutator.Next();
            FuzzCase.Outcome outcome = FuzzCase.Measure(input);
            Assert.True(outcome.Bug is null, $"case {i} of seed {seed} ({Convert.ToHexString(input)}): {outcome.Bug}");
            // The limit grows with the input: 100 bytes may cost just under 65,536 + 3,200 =
            // 68,736.
            Assert.True(
                outcome.Allocated < 64 * 1024 + 32L * input.Length,
                $"case {i}: {outcome.Allocated} bytes allocated for {input.Length} input bytes");
            accepted += outcome.Accepted ? 1 : 0;
        }
        // At least one stream must be accepted and one rejected, or the run exercised one path
        // alone.
        Assert.InRange(accepted, 1, 9_999);
    }
}
