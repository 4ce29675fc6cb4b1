/*
 * Times one packet kind at a time: BenchmarkDotNet sets the kind's name, and the setup then builds
 * the packet and its serialized bytes outside the measured time. The write benchmark starts from
 * that packet, both read benchmarks from those bytes. Ratios are relative to the packet class's
 * own reader.
 */
using System.Formats.Nrbf;
using BenchmarkDotNet.Attributes;

namespace Quillmoor.BrivetPackets.Bench;

/// <summary>Our writer and reader against Microsoft's general-purpose NRBF decoder on the same bytes.</summary>
public class PacketBenchmarks
{
    private BrivetPacket _packet = null!;
    private byte[] _bytes = null!;

    /// <summary>
    /// A name added here needs its own arm in the setup's switch, or it is silently measured as the
    /// 64-row spawn packet.
    /// </summary>
    [Params("ConnectClient", "DisconnectClient", "FindGame", "Welcome", "GameInfo", "PlayerMove", "PlayerRotation",
        "PlayerVelocity", "SpawnPlayers8", "SpawnPlayers64")]
    public string Packet { get; set; } = "";

    [GlobalSetup]
    public void Setup()
    {
        // Each kind as the game and the server send it.
        _packet = Packet switch
        {
            "ConnectClient" => new BrivetPacket(PacketTag.ConnectClient),
            "DisconnectClient" => BrivetPacket.DisconnectPacket(),
            "FindGame" => new BrivetPacket(PacketTag.FindGame),
            "Welcome" => new BrivetPacket(PacketTag.Welcome, null, null),
            "GameInfo" => new BrivetPacket(PacketTag.GameInfo, 5, 3),
            "PlayerMove" => new BrivetPacketVector3(PacketTag.PlayerMove, 5, 3, 12.5f, 0.25f, -301.75f),
            "PlayerRotation" => new BrivetPacketVector3(PacketTag.PlayerRotation, 5, 3, 0f, 271.5f, 0f),
            "PlayerVelocity" => new BrivetPacketVector3(PacketTag.PlayerVelocity, 5, 3, 8.25f, 0f, -3.5f),
            "SpawnPlayers8" => Spawn(8),
            _ => Spawn(64),
        };
        _bytes = BrivetPacket.Serialize(_packet);
        Console.WriteLine($"// {Packet}: {_bytes.Length} bytes");
    }

    /// <summary>
    /// Row i holds i % 4 and 100 + i, so row 5 is { 1, 105 }.
    /// </summary>
    static BrivetPacketMatrix<int> Spawn(int rows) =>
        new(PacketTag.SpawnPlayers, null, null, [.. Enumerable.Range(0, rows).Select(i => new[] { i % 4, 100 + i })]);

    [Benchmark]
    public byte[] Serialize() => BrivetPacket.Serialize(_packet);

    [Benchmark(Baseline = true)]
    public BrivetPacket Deserialize() => BrivetPacket.Deserialize(_bytes);

    /// <summary>
    /// The returned record keeps the decoding from being optimised away.
    /// </summary>
    [Benchmark]
    public SerializationRecord NrbfDecode()
    {
        // Decoding advances the stream, so each call wraps the shared array anew, without copying
        // it; that small cost is in the result.
        using var stream = new MemoryStream(_bytes, writable: false);
        return NrbfDecoder.Decode(stream, leaveOpen: true);
    }
}
