/*
 * Appends NRBF records to a memory stream, with one chained call for each record or bare value.
 * Nothing is checked: the caller keeps ids, member order and value counts consistent, and a broken
 * combination is written just as given. A Class call must be followed by its members' values in
 * declared order, written with calls such as Single, TagRecord, Id or Reference. End writes the
 * closing record, and ToArray returns the bytes written so far.
 */
using System.Text;

namespace Quillmoor.BrivetPackets.Tests.Fixtures;

/// <summary>
/// Builds MS-NRBF streams record by record, independently of the library's writer, so tests can state
/// exact layouts and hand-craft streams the writer never produces.
/// </summary>
public sealed class StreamBuilder
{
    public const string Library = "BrivetPacket, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null";
    public const string PacketClass = "Quillmoor.BrivetPackets.BrivetPacket";
    public const string Vector3Class = "Quillmoor.BrivetPackets.BrivetPacketVector3";
    public const string MatrixClass =
        "Quillmoor.BrivetPackets.BrivetPacketMatrix`1[[System.Int32, mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089]]";
    public const string TagClass = "Quillmoor.BrivetPackets.PacketTag";
    public const string Int32Type = "System.Int32";
    public const string NullableInt32 =
        "System.Nullable`1[[System.Int32, mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089]]";

    private readonly MemoryStream _bytes = new();
    private readonly BinaryWriter _out;

    public StreamBuilder() => _out = new BinaryWriter(_bytes, Encoding.UTF8);

    /// <summary>A member of a class record: its name, BinaryType code and additional type information.</summary>
    public readonly record struct Member(string Name, byte BinaryType, object? Info = null)
    {
        /// <summary>
        /// The cast matters: a plain 11 would be boxed as an int, match no case in Class and leave
        /// the type byte out.
        /// </summary>
        public static Member Single(string name) => new(name, 0, (byte)11);
        public static Member Int32(string name) => new(name, 0, (byte)8);
        /// <summary>
        /// The library id has to be the one given to LibraryRecord, 2 by default in both.
        /// </summary>
        public static Member Tag(string name, int libraryId = 2) => new(name, 4, (TagClass, libraryId));
        /// <summary>
        /// The declared type follows the value: a present id is boxed as a plain Int32, and only a
        /// null one keeps the Nullable type name.
        /// </summary>
        public static Member Id(string name, bool present) => new(name, 3, present ? Int32Type : NullableInt32);
        public static Member Matrix(string name) => new(name, 3, "System.Int32[][]");
    }

    public byte[] ToArray() => _bytes.ToArray();

    public int Length => (int)_bytes.Length;

    public StreamBuilder Header(int rootId = 1, int major = 1, int minor = 0)
    {
        _out.Write((byte)0);
        // Must equal the id of the object that is to be the stream's result.
        _out.Write(rootId);
        _out.Write(-1);
        _out.Write(major);
        _out.Write(minor);
        return this;
    }

    public StreamBuilder LibraryRecord(int id = 2, string name = Library)
    {
        _out.Write((byte)12);
        _out.Write(id);
        // BinaryWriter puts a variable-length byte count before the UTF-8 text, which is the
        // string form NRBF uses.
        _out.Write(name);
        return this;
    }

    public StreamBuilder Class(int id, string name, int libraryId, params Member[] members)
    {
        _out.Write((byte)5);
        _out.Write(id);
        _out.Write(name);
        _out.Write(members.Length);
        // The format stores members by column: all names, then all BinaryType codes, then all
        // extra type information, hence three loops.
        foreach (Member m in members)
        {
            _out.Write(m.Name);
        }

        foreach (Member m in members)
        {
            _out.Write(m.BinaryType);
        }

        foreach (Member m in members)
        {
            // The runtime type of Info picks the layout: Int32 members add the byte 8, Id members
            // a type name, Tag members a class name and a library id. A null Info adds nothing.
            switch (m.Info)
            {
                case byte primitive:
                    _out.Write(primitive);
                    break;
                case string systemClass:
                    _out.Write(systemClass);
                    break;
                case (string className, int library):
                    _out.Write(className);
                    _out.Write(library);
                    break;
            }
        }

        _out.Write(libraryId);
        return this;
    }

    /// <summary>The inline PacketTag value record with its value.</summary>
    public StreamBuilder TagRecord(int id, int tag) => Class(id, TagClass, 2, Member.Int32("value__")).Int32(tag);

    /// <summary>
    /// Reuses the member layout of the earlier class record whose id is metadataId, so only the
    /// values follow.
    /// </summary>
    public StreamBuilder ClassWithId(int id, int metadataId)
    {
        _out.Write((byte)1);
        _out.Write(id);
        _out.Write(metadataId);
        return this;
    }

    /// <summary>
    /// Writes four bare bytes with no record type, for members and array items already declared as
    /// Int32.
    /// </summary>
    public StreamBuilder Int32(int value)
    {
        _out.Write(value);
        return this;
    }

    public StreamBuilder Single(float value)
    {
        _out.Write(value);
        return this;
    }

    /// <summary>
    /// The first 8 is the record type, the second the primitive type Int32. Needed where the
    /// declared member is not primitive, as with Id.
    /// </summary>
    public StreamBuilder TypedInt32(int value)
    {
        _out.Write((byte)8);
        _out.Write((byte)8);
        _out.Write(value);
        return this;
    }

    public StreamBuilder Id(int? value) => value is int v ? TypedInt32(v) : Null();

    public StreamBuilder Null() => Raw(10);

    /// <summary>
    /// The count is a single byte here, so longer runs need NullMultiple with its four-byte count.
    /// </summary>
    public StreamBuilder NullMultiple256(byte count) => Raw(13, count);

    public StreamBuilder NullMultiple(int count)
    {
        _out.Write((byte)14);
        _out.Write(count);
        return this;
    }

    public StreamBuilder Reference(int id)
    {
        _out.Write((byte)9);
        _out.Write(id);
        return this;
    }

    /// <summary>
    /// Writes only the head: a jagged array of rank 1 whose items are Int32 arrays. Items for
    /// exactly this many rows must follow, where a null run counts for its full length.
    /// </summary>
    public StreamBuilder JaggedArray(int id, int rows)
    {
        _out.Write((byte)7);
        _out.Write(id);
        _out.Write((byte)1);
        _out.Write(1);
        _out.Write(rows);
        _out.Write((byte)7);
        _out.Write((byte)8);
        return this;
    }

    /// <summary>
    /// The values follow the head without record types of their own.
    /// </summary>
    public StreamBuilder Int32Array(int id, params int[] values)
    {
        _out.Write((byte)15);
        _out.Write(id);
        _out.Write(values.Length);
        _out.Write((byte)8);
        foreach (int v in values)
        {
            _out.Write(v);
        }

        return this;
    }

    public StreamBuilder End() => Raw(11);

    public StreamBuilder Raw(params byte[] bytes)
    {
        _out.Write(bytes);
        return this;
    }
}
