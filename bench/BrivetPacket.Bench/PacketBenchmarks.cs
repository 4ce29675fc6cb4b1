/*
 * Times writing and reading one packet, with the NRBF decoder on the same bytes for comparison.
 * `Setup` builds the packet chosen by `Packet` and its bytes before the timed methods run, so
 * neither is part of the measurement.
 */
using System.Formats.Nrbf;
using BenchmarkDotNet.Attributes;

namespace Quillmoor.BrivetPackets.Bench;

/// <summary>Our writer and reader against Microsoft's general-purpose NRBF decoder on the same bytes.</summary>
public class PacketBenchmarks
{
    private BrivetPacket _packet = null!;
    private byte[] _bytes = null!;

    [Params("PlayerMove", "GameInfo", "SpawnPlayers8")]
    public string Packet { get; set; } = "";

    [GlobalSetup]
    public void Setup()
    {
        // The last arm serves "SpawnPlayers8": eight rows, of which row 5 is { 1, 105 }.
        _packet = Packet switch
        {
            "PlayerMove" => new BrivetPacketVector3(PacketTag.PlayerMove, 5, 3, 12.5f, 0.25f, -301.75f),
            "GameInfo" => new BrivetPacket(PacketTag.GameInfo, 5, 3),
            _ => new BrivetPacketMatrix<int>(PacketTag.SpawnPlayers, null, null, [.. Enumerable.Range(0, 8).Select(i => new[] { i % 4, 100 + i })]),
        };
        _bytes = BrivetPacket.Serialize(_packet);
        Console.WriteLine($"// {Packet}: {_bytes.Length} bytes");
    }

    [Benchmark]
    public byte[] Serialize() => BrivetPacket.Serialize(_packet);

    /// <summary>
    /// As the baseline, it is what the other methods' ratios are given against.
    /// </summary>
    [Benchmark(Baseline = true)]
    public BrivetPacket Deserialize() => BrivetPacket.Deserialize(_bytes);

    [Benchmark]
    public SerializationRecord NrbfDecode()
    {
        using var stream = new MemoryStream(_bytes, writable: false);
        return NrbfDecoder.Decode(stream, leaveOpen: true);
    }
}
