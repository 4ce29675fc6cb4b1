using BenchmarkDotNet.Running;
using Quillmoor.BrivetPackets.Bench;

// "fuzz [cases] [seed]" runs the long fuzz campaign; anything else goes to BenchmarkDotNet.
if (args.Length > 0 && args[0] == "fuzz")
{
    long cases = args.Length > 1 ? long.Parse(args[1]) : 5_000_000;
    int seed = args.Length > 2 ? int.Parse(args[2]) : 1;
    return FuzzCampaign.Run(cases, seed);
}

BenchmarkSwitcher.FromAssembly(typeof(PacketBenchmarks).Assembly).Run(args, new ShortConfig());
return 0;
