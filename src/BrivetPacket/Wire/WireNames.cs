/*
 * Holds the names and the two fixed ids that tie a stream's records together. The names are UTF-8
 * literals exposed as spans, so they can be compared or copied as bytes with no encoding step, and
 * a change of case or spacing makes a different name.
 */
namespace Quillmoor.BrivetPackets.Wire;

/// <summary>UTF-8 names that appear on the wire; the server matches them byte for byte.</summary>
internal static class WireNames
{
    /// <summary>
    /// PacketWriter puts this id in both the header and the root class record; PacketReader takes
    /// any positive root id.
    /// </summary>
    public const int RootId = 1;
    public const int LibraryId = 2;

    public static ReadOnlySpan<byte> Library => "BrivetPacket, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null"u8;

    public static ReadOnlySpan<byte> PacketClass => "Quillmoor.BrivetPackets.BrivetPacket"u8;
    public static ReadOnlySpan<byte> Vector3Class => "Quillmoor.BrivetPackets.BrivetPacketVector3"u8;
    public static ReadOnlySpan<byte> MatrixClass =>
        "Quillmoor.BrivetPackets.BrivetPacketMatrix`1[[System.Int32, mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089]]"u8;
    public static ReadOnlySpan<byte> TagClass => "Quillmoor.BrivetPackets.PacketTag"u8;

    /// <summary>
    /// The field in which a .NET enum stores its number.
    /// </summary>
    public static ReadOnlySpan<byte> TagValue => "value__"u8;
    public static ReadOnlySpan<byte> Tag => "<Tag>k__BackingField"u8;
    public static ReadOnlySpan<byte> NetId => "<NetId>k__BackingField"u8;
    public static ReadOnlySpan<byte> GameId => "<GameId>k__BackingField"u8;
    /// <summary>
    /// A binary formatter prefixes a private field inherited from a base class with that class's
    /// name and a plus sign, so one field has two wire names.
    /// </summary>
    public static ReadOnlySpan<byte> InheritedTag => "BrivetPacket+<Tag>k__BackingField"u8;
    public static ReadOnlySpan<byte> InheritedNetId => "BrivetPacket+<NetId>k__BackingField"u8;
    public static ReadOnlySpan<byte> InheritedGameId => "BrivetPacket+<GameId>k__BackingField"u8;
    public static ReadOnlySpan<byte> X => "<X>k__BackingField"u8;
    public static ReadOnlySpan<byte> Y => "<Y>k__BackingField"u8;
    public static ReadOnlySpan<byte> Z => "<Z>k__BackingField"u8;
    public static ReadOnlySpan<byte> Values => "<Values>k__BackingField"u8;

    public static ReadOnlySpan<byte> Int32Type => "System.Int32"u8;
    public static ReadOnlySpan<byte> NullableInt32Type =>
        "System.Nullable`1[[System.Int32, mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089]]"u8;
    public static ReadOnlySpan<byte> JaggedInt32Type => "System.Int32[][]"u8;
}
