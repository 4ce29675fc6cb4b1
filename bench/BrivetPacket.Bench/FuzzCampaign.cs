/*
 * Fuzzes the packet reader on all cores and prints totals. `Run` gives each worker its own mutator
 * and share of the cases; workers count in local variables and merge them into the shared totals
 * once at the end, so they rarely contend. Only a bug touches shared state inside the loop.
 */
using System.Diagnostics;
using Quillmoor.BrivetPackets.Tests.Fuzzing;

namespace Quillmoor.BrivetPackets.Bench;

/// <summary>
/// The long fuzz run: millions of mutated streams on every core, reporting outcomes, the slowest case
/// and the largest allocation per input byte. Any exception other than the library's is a bug.
/// </summary>
public static class FuzzCampaign
{
    /// <summary>
    /// Returns the process exit code: 0 without bugs, 1 otherwise.
    /// </summary>
    public static int Run(long cases, int seed)
    {
        int workers = Environment.ProcessorCount;
        long accepted = 0, bugs = 0;
        long slowestTicks = 0, mostAllocated = 0, mostAllocatedInput = 0;
        string? firstBug = null;
        var gate = new object();
        var clock = Stopwatch.StartNew();

        Parallel.For(0, workers, new ParallelOptions { MaxDegreeOfParallelism = workers }, worker =>
        {
            // Each worker gets its own seed: seed 2 gives 2000, 2001 and so on. Repeating a run
            // exactly needs the same seed, case count and core count.
            var mutator = new StreamMutator(FuzzSeeds.All, seed * 1000 + worker);
            // Spreads the remainder over the first workers: 10 cases on 4 workers are 3, 3, 2 and
            // 2.
            long share = cases / workers + (worker < cases % workers ? 1 : 0);
            long myAccepted = 0, mySlowest = 0, myMost = 0, myMostInput = 0;
            for (long i = 0; i < share; i++)
            {
                byte[] input = mutator.Next();
                FuzzCase.Outcome outcome = FuzzCase.Measure(input);
                // Only one thread can see the count become 1, so `firstBug` has a single writer.
                if (outcome.Bug is not null && Interlocked.Increment(ref bugs) == 1)
                {
                    firstBug = $"{Convert.ToHexString(input)}: {outcome.Bug}";
                }

                myAccepted += outcome.Accepted ? 1 : 0;
                mySlowest = Math.Max(mySlowest, outcome.Took.Ticks);
                if (outcome.Allocated > myMost)
                {
                    (myMost, myMostInput) = (outcome.Allocated, input.Length);
                }
            }

            Interlocked.Add(ref accepted, myAccepted);
            InterlockedMax(ref slowestTicks, mySlowest);
            // The size and its input length belong together, so they change under one lock.
            lock (gate)
            {
                if (myMost > mostAllocated)
                {
                    (mostAllocated, mostAllocatedInput) = (myMost, myMostInput);
                }
            }
        });

        double seconds = clock.Elapsed.TotalSeconds;
        Console.WriteLine($"cases {cases:N0} on {workers} threads in {seconds:F1} s ({cases / seconds:N0}/s)");
        Console.WriteLine($"accepted {accepted:N0}, rejected with BrivetPacketException {cases - accepted - bugs:N0}, other exceptions or disagreements {bugs:N0}");
        Console.WriteLine($"slowest case {TimeSpan.FromTicks(slowestTicks).TotalMilliseconds:F2} ms; most allocated in one case {mostAllocated:N0} bytes, for a {mostAllocatedInput:N0}-byte input");
        if (firstBug is not null)
        {
            Console.WriteLine($"first bug: {firstBug}");
        }

        return bugs == 0 ? 0 : 1;
    }

    /// <summary>
    /// Retries until the value is stored or another thread has stored one at least as large.
    /// </summary>
    private static void InterlockedMax(ref long target, long value)
    {
        long seen;
        while (value > (seen = Interlocked.Read(ref target)) && Interlocked.CompareExchange(ref target, value, seen) != seen)
        {
        }
    }
}
